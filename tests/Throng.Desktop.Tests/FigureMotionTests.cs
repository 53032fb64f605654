/*
 * Checks which stride FigureMotion picks for a figure that stands, walks, jumps or plays a clip.
 * Each test poses one shared figure frame by frame at a simulated 60 frames per second, calling
 * BeginFrame before every Pose, and looks at the stride indices returned. Without a clip the
 * position passed in drives the stride; with one, the animation's clock does.
 */
using System.Numerics;
using Throng.Engine.Desktop;
using Throng.Engine.Rendering;
using Throng.Game.World;

namespace Throng.Desktop.Tests;

[Collection(InThisProcess.Name)]
public sealed class FigureMotionTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly FigureMotion _motion = new();
    private readonly MeshRenderer _figure;

    public FigureMotionTests()
    {
        // Static engine state is cleared before the figure is created, and again in Dispose, so
        // nothing carries over between tests.
        StaticState.ResetAll();
        _figure = new GameObject("Unit").AddComponent<MeshRenderer>();
        _figure.mesh = GameMeshes.Unit;
    }

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void AStandingFigureStandsStraight()
    {
        var strides = Walk(speed: 0f, frames: 60);

        Assert.All(strides, s => Assert.Equal(FigureMeshes.NeutralStride, s));
    }

    [Fact]
    public void AWalkingFigurePutsEachLegForwardInTurn()
    {
        var strides = Walk(speed: 2f, frames: 60);

        // Indices 0 and StrideCount - 1 are the two ends of the stride range; seeing both means
        // the legs swung fully each way.
        Assert.Contains(0, strides);
        Assert.Contains(FigureMeshes.StrideCount - 1, strides);
    }

    [Fact]
    public void AJumpAcrossTheMapIsNotAStride()
    {
        _motion.BeginFrame();
        _motion.Pose(_figure, Vector3.Zero, Frame);
        _motion.BeginFrame();

        // 40 units in a sixtieth of a second would be 2400 units per second, so it must count as a
        // relocation and leave the legs neutral.
        Assert.Equal(FigureMeshes.NeutralStride, _motion.Pose(_figure, new Vector3(40f, 0f, 0f), Frame).Stride);
    }

    [Fact]
    public void AFigurePlayingAClipStridesByTheClipsClockEvenOnTheSpot()
    {
        var animation = _figure.gameObject.AddComponent<VertexAnimation>();
        animation.AddClip(new VertexAnimationClip("Run", 1f));
        animation.Play("Run");
        var strides = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            // Sixty steps of 1/60 s cover the one-second clip about once, while the position stays
            // at zero.
            animation.Advance(Frame);
            _motion.BeginFrame();
            strides.Add(_motion.Pose(_figure, Vector3.Zero, Frame).Stride);
        }

        Assert.Contains(0, strides);
        Assert.Contains(FigureMeshes.StrideCount - 1, strides);
    }

    [Fact]
    public void AStillClipStandsTheFigureWhileItPlays()
    {
        var animation = _figure.gameObject.AddComponent<VertexAnimation>();
        animation.AddClip(new VertexAnimationClip("Wait", 1f, still: true));
        animation.Play("Wait");
        var strides = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            animation.Advance(Frame);
            _motion.BeginFrame();
            strides.Add(_motion.Pose(_figure, Vector3.Zero, Frame).Stride);
        }

        // Proves the neutral strides come from the still clip and not from one that has stopped.
        Assert.True(animation.isPlaying);
        Assert.All(strides, s => Assert.Equal(FigureMeshes.NeutralStride, s));
    }

    private List<int> Walk(float speed, int frames)
    {
        var strides = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            _motion.BeginFrame();
            // Position follows from the frame index: at speed 2, frame 30 is at z = 1. At speed 0
            // it never leaves the origin.
            strides.Add(_motion.Pose(_figure, new Vector3(0f, 0f, i * speed * Frame), Frame).Stride);
        }

        return strides;
    }
}
