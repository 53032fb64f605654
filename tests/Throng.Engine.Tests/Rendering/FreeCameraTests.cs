/*
 * Feeds FreeCamera made-up input through Apply and checks the resulting pose, without running a
 * host frame. The constructor sets a pose and round speeds, so each expected number follows from
 * speed times seconds.
 */
using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class FreeCameraTests : RenderingFixture
{
    private readonly FreeCamera _camera;

    public FreeCameraTests()
    {
        var gameObject = new GameObject("dev camera");
        gameObject.transform.position = new Vector3(0f, 10f, 0f);
        // Pitch 45 looks down at the ground, which makes height lost and ground covered equal
        // along the view line.
        gameObject.transform.rotation = QuaternionAngles.Euler(45f, 90f, 0f);
        _camera = gameObject.AddComponent<FreeCamera>();
        _camera.panSpeed = 10f;
        _camera.zoomSpeed = 10f;
        _camera.minHeight = 2f;
    }

    [Fact]
    public void PanningForwardMovesOverTheGroundTheWayTheViewFaces()
    {
        // Yaw 90 faces world +x, so forward pan goes along +x at constant height.
        _camera.Apply(new FreeCameraInput(new Vector2(0f, 1f), 0f, 0f), 1f);

        var position = _camera.transform.position;
        Assert.Equal(10f, position.X, 3);
        Assert.Equal(10f, position.Y, 3);
        Assert.Equal(0f, position.Z, 3);
    }

    [Fact]
    public void ZoomingInStopsAtTheLowestHeightOnTheViewLine()
    {
        _camera.Apply(new FreeCameraInput(Vector2.Zero, 1f, 0f), 5f);

        // Unlimited, 10 units a second for 5 seconds would pass far below the ground. The move
        // ends after a drop from 10 to 2, and at 45 degrees those 8 units down also give 8 along
        // x. Limiting the height alone would leave x near 35.
        var position = _camera.transform.position;
        Assert.Equal(2f, position.Y, 3);
        Assert.Equal(8f, position.X, 3);
    }

    [Fact]
    public void TurningRightSwingsTheViewClockwiseSeenFromAbove()
    {
        _camera.turnSpeed = 90f;

        _camera.Apply(new FreeCameraInput(Vector2.Zero, 0f, 1f), 1f);

        // Yaw 90 plus a 90 degree turn faces -z. The pitch must survive the turn, so the downward
        // part stays at minus the sine of 45 degrees.
        var forward = _camera.transform.forward;
        Assert.True(forward.Z < -0.5f, $"expected the view to face -z, got {forward}");
        Assert.Equal(-MathF.Sqrt(0.5f), forward.Y, 3);
    }
}
