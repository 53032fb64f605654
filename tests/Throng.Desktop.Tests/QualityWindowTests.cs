using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Game.World;

namespace Throng.Desktop.Tests;

/// <summary>The two quality levels as the window draws them: the same scene, the stored choice the only difference.</summary>
[Collection(InThisProcess.Name)]
public sealed class QualityWindowTests : IDisposable
{
    private const int Frames = 45;
    private const int FiguresPerGroup = 30;

    // From this far up the whole town lies beyond the low level's draw distance and within the high one's.
    private const float FarAbove = 200f;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-quality-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void FiguresCastShadowsOnlyAtHighQuality()
    {
        var high = WorldRun.Start(_folder, "high", Frames, FiguresPerGroup, withTeam: false, highQuality: true);
        var low = WorldRun.Start(_folder, "low", Frames, FiguresPerGroup, withTeam: false, highQuality: false);

        Assert.Equal("High", high.Render["quality"]!.GetValue<string>());
        Assert.Equal("Low", low.Render["quality"]!.GetValue<string>());
        var plaza = LitColor.TopFace(new TownMaterials().Plaza.color, high.SunDirection);
        var shadowed = ShadowedPlaza(high.Picture, plaza);
        var unshadowed = ShadowedPlaza(low.Picture, plaza);

        // A few blended pixels along the plaza's edge pass for shade at either level.
        Assert.True(shadowed > 300 && shadowed > 5 * unshadowed, $"shadowed plaza pixels: {shadowed} at high quality, {unshadowed} at low");
    }

    [WindowFact]
    public void TheLowLevelLeavesOutWhatLiesBeyondItsDrawDistance()
    {
        var high = WorldRun.Start(_folder, "high-far", Frames, FiguresPerGroup, withTeam: false, highQuality: true, cameraHeight: FarAbove);
        var low = WorldRun.Start(_folder, "low-far", Frames, FiguresPerGroup, withTeam: false, highQuality: false, cameraHeight: FarAbove);

        Assert.Equal(0, high.Render["beyondDrawDistance"]!.GetValue<int>());
        Assert.True(low.Render["beyondDrawDistance"]!.GetValue<int>() > FiguresPerGroup, low.Render.ToJsonString());
        Assert.True(high.Picture.MostCommonShare() < 0.9, $"the town from above covers too little: {high.Picture.MostCommonShare():P0} is one colour");
        Assert.True(low.Picture.MostCommonShare() > 0.99, $"beyond the draw distance something was drawn: {low.Picture.MostCommonShare():P0} is one colour");
    }

    // Pixels of the plaza square (the middle of the picture, where the grey figures stand) that
    // are the plaza's own colour darkened: a soft shadow is black blended over the ground, so
    // every channel keeps its share of the lit colour.
    private static int ShadowedPlaza(Picture picture, Vector3 lit)
    {
        var count = 0;
        for (var y = 280; y < 445; y++)
        {
            for (var x = 540; x < 740; x++)
            {
                var (r, g, b) = picture.At(x, y);
                var shares = new Vector3(r, g, b) / lit;
                var darkening = (shares.X + shares.Y + shares.Z) / 3f;
                var spread = MathF.Max(shares.X, MathF.Max(shares.Y, shares.Z)) - MathF.Min(shares.X, MathF.Min(shares.Y, shares.Z));
                if (darkening is > 0.5f and < 0.93f && spread < 0.04f)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
