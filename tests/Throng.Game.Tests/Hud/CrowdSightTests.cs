using System.Numerics;
using Throng.Game.Hud;

namespace Throng.Game.Tests.Hud;

/// <summary>Whether the houses hide a unit from the camera, with the camera behind and above it as the game sets it.</summary>
public sealed class CrowdSightTests
{
    private static readonly Vector3 _unit = new(0f, 0.8f, 0f);
    private static readonly Vector3 _eye = new(0f, 20f, -14f);

    public static TheoryData<string, float, float, float, float, float, float, float, bool> Cases => new()
    {
        // name, house x, z, width, depth, height, turn (degrees about y), shader fade (0: none), hidden
        { "wall in front, opaque", 0f, -4f, 6f, 2f, 6f, 0f, 0f, true },
        { "camera inside a tower, its far wall opaque", 0f, -12f, 6f, 6f, 30f, 0f, 0f, true },
        { "camera inside a tower, its far wall faded", 0f, -12f, 6f, 6f, 30f, 0f, 0.85f, false },
        { "wall in front, faded in the band", 0f, -4f, 6f, 2f, 6f, 0f, 0.85f, false },
        { "wall in front, faded too little", 0f, -4f, 6f, 2f, 6f, 0f, 0.4f, true },
        { "wall too low to reach the line", 0f, -4f, 6f, 2f, 2f, 0f, 0f, false },
        { "wall off to the side", 10f, -4f, 6f, 2f, 6f, 0f, 0f, false },
        { "wall behind the unit", 0f, 4f, 6f, 2f, 6f, 0f, 0f, false },
        { "long wall across the line", 8f, -4f, 20f, 1f, 6f, 0f, 0f, true },
        { "the same wall turned to run beside the line", 8f, -4f, 20f, 1f, 6f, 90f, 0f, false },
        { "wall turned so only its near end crosses the line", 4f, -6f, 16f, 1f, 6f, 45f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_house_hides_a_unit_only_where_it_stands_opaque_on_the_line_to_the_camera(string name, float x, float z, float width, float depth, float height, float turn, float fade, bool hidden)
    {
        var house = HouseBox.Of(new Vector3(x, height * 0.5f, z), new Vector3(width, height, depth), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));

        Assert.True(hidden == CrowdSight.Hidden(_unit, _eye, [house], new HouseFade(PlayerZ: 0f, Force: 12f, AlphaForce: fade)), name);
    }

    [Theory]
    [InlineData(0f, 2f, 4f, 0.2f)] // among the crowd, beyond its leader
    [InlineData(0f, 5f, 4f, 1f)] // behind the crowd's far edge
    [InlineData(0f, -11f, 4f, 0.2f)] // in front of the crowd, within reach
    [InlineData(0f, -13f, 4f, 1f)] // out of reach in front
    [InlineData(7f, -5f, 4f, 1f)] // off to the side of the crowd
    [InlineData(50f, -5f, 0f, 0.2f)] // no width given: the band runs across the town
    public void The_house_shader_fades_a_band_from_the_crowds_far_edge_to_a_reach_in_front_of_it(float x, float z, float halfWidth, float alpha)
    {
        var fade = new HouseFade(PlayerZ: 0f, Force: 10f, AlphaForce: 0.8f, CrowdBack: 3f, CrowdFront: 2f, CrowdCentreX: 0f, CrowdHalfWidth: halfWidth);

        Assert.Equal(alpha, CrowdSight.HouseAlpha(new Vector3(x, 1f, z), fade), 3);
    }

    [Fact]
    public void The_meter_gives_the_mean_the_95th_share_the_worst_and_the_frames_over_a_tenth()
    {
        var meter = new GameObject("Meter").AddComponent<CrowdSightMeter>();
        for (var i = 0; i < 19; i++)
        {
            meter.Add(0.01f);
        }

        meter.Add(0.3f);

        Assert.Equal(20, meter.Frames);
        Assert.Equal(((19 * 0.01f) + 0.3f) / 20f, meter.Mean, 4);
        Assert.Equal(0.01f, meter.P95, 3);
        Assert.Equal(0.3f, meter.Max, 3);
        Assert.Equal(1, meter.FramesOver10);
    }
}
