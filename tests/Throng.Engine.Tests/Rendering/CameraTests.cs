/*
 * Tests which renderers the main camera sees and how points convert between world, viewport and
 * screen. Visibility has two routes: headless, a renderer works out its answer when asked, using
 * the view stored at the last draw; otherwise the draw pass sets it. Tests therefore run a frame
 * before reading isVisible. The conversion tests need no frame and check known points, round trips
 * and a ray to the ground, with AssertNear allowing for float error.
 */
using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class CameraTests : RenderingFixture
{
    /// <summary>
    /// The vertical half angle is 30 degrees, so at depth 10 the view reaches 10 * tan 30 = 5.77 up
    /// and down. Sideways that is multiplied by the aspect: about 10.26 at 1280 by 720 and 3.85 at
    /// 600 by 900. Hence x = 10 fits only the wide screen, x = 3 fits the tall one, and y = 8 fits
    /// neither. The case at z = 1100 lies past the far plane.
    /// </summary>
    [Theory]
    // A wide screen and a tall one: x = 10 at depth 10 is inside the wide view only.
    [InlineData(1280, 720, 0f, 0f, 10f, true)]
    [InlineData(1280, 720, 0f, 0f, -10f, false)]
    [InlineData(1280, 720, 10f, 0f, 10f, true)]
    [InlineData(1280, 720, 40f, 0f, 10f, false)]
    [InlineData(1280, 720, 0f, 8f, 10f, false)]
    [InlineData(1280, 720, 0f, 0f, 1100f, false)]
    [InlineData(600, 900, 0f, 0f, 10f, true)]
    [InlineData(600, 900, 0f, 0f, -10f, false)]
    [InlineData(600, 900, 10f, 0f, 10f, false)]
    [InlineData(600, 900, 3f, 0f, 10f, true)]
    [InlineData(600, 900, 0f, 8f, 10f, false)]
    public void RenderersAreVisibleOnlyInsideTheMainCamerasView(int width, int height, float x, float y, float z, bool visible)
    {
        Screen.width = width;
        Screen.height = height;
        AddMainCamera(Vector3.Zero, Vector3.UnitZ);
        var renderer = AddRenderer(new Vector3(x, y, z));

        // Headless the renderer answers on asking; drawing, the pass sets it. Both agree.
        Host.RunFrames(1);
        Assert.Equal(visible, renderer.isVisible);

        Application.isHeadless = false;
        Host.RunFrames(1);
        Assert.Equal(visible, renderer.isVisible);
    }

    [Fact]
    public void WithoutAMainCameraNothingIsVisible()
    {
        var gameObject = new GameObject("side camera");
        // This camera is left untagged, so it does not count as the main one, even though it
        // exists and is enabled.
        gameObject.AddComponent<Camera>();
        var renderer = AddRenderer(new Vector3(0f, 0f, 10f));

        Host.RunFrames(1);

        Assert.False(renderer.isVisible);
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VisibilityFollowsTheCameraAfterItMovesThisFrame(bool headless)
    {
        Application.isHeadless = headless;
        var camera = AddMainCamera(Vector3.Zero, Vector3.UnitZ);
        var renderer = AddRenderer(new Vector3(0f, 0f, 10f));
        Host.RunFrames(1);
        Assert.True(renderer.isVisible);

        camera.transform.LookAt(new Vector3(0f, 0f, -1f));
        // The turn takes effect only through a new draw, which stores or applies the changed view,
        // so a frame has to run before asking again.
        Host.RunFrames(1);

        Assert.False(renderer.isVisible);
    }

    [Fact]
    public void HeadlessARendererMovedAfterTheDrawAnswersFromWhereItIsNowAgainstThatDrawsView()
    {
        var camera = AddMainCamera(Vector3.Zero, Vector3.UnitZ);
        var renderer = AddRenderer(new Vector3(0f, 0f, -10f));
        Host.RunFrames(1);
        Assert.False(renderer.isVisible);

        renderer.transform.position = new Vector3(0f, 0f, 10f);
        camera.transform.LookAt(new Vector3(0f, 0f, -1f));

        // The camera's turn counts from the next draw on; the renderer's move at once.
        Assert.True(renderer.isVisible);
        Host.RunFrames(1);
        Assert.False(renderer.isVisible);
    }

    [Fact]
    public void TheLookAtPointAndTheViewCornersMapToKnownViewportPoints()
    {
        var target = new Vector3(3f, 0f, 4f);
        var camera = AddMainCamera(new Vector3(-5f, 12f, -8f), target);
        var t = camera.transform;
        // The target lies on the view axis, so its straight distance equals its depth along
        // forward, about 18.76 here.
        var depth = Vector3.Distance(t.position, target);
        var tanV = MathF.Tan(30f * Mathf.Deg2Rad);
        // Half the view height at that depth is depth * tan 30, about 10.83, and half the width is
        // that times the aspect, about 19.26. Adding both to the axis point gives the top right
        // corner, viewport (1, 1). Z stays the depth in world units, and screen Y grows upwards,
        // so the corner is at 720 and not 0.
        var topRight = t.position + (t.forward * depth) + (t.right * (depth * tanV * camera.aspect)) + (t.up * (depth * tanV));

        AssertNear(new Vector3(0.5f, 0.5f, depth), camera.WorldToViewportPoint(target));
        AssertNear(new Vector3(1f, 1f, depth), camera.WorldToViewportPoint(topRight));
        AssertNear(new Vector3(1280f, 720f, depth), camera.WorldToScreenPoint(topRight));
    }

    /// <summary>
    /// The last case lies outside the view on both axes; it comes back unchanged only if the
    /// conversions do not clamp to 0..1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.9f, 0.2f, 35f)]
    [InlineData(1.3f, -0.4f, 7f)]
    public void ViewportAndWorldPointsRoundTrip(float x, float y, float depth)
    {
        var camera = AddMainCamera(new Vector3(2f, 20f, -15f), new Vector3(0f, 0f, 5f));
        var viewport = new Vector3(x, y, depth);

        var world = camera.ViewportToWorldPoint(viewport);

        AssertNear(viewport, camera.WorldToViewportPoint(world));
        AssertNear(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)));
    }

    [Fact]
    public void APointToTheRightOfTheViewHasViewportXAboveOneHalfAndAPointBehindHasNegativeDepth()
    {
        var camera = AddMainCamera(Vector3.Zero, Vector3.UnitZ);

        var right = camera.WorldToViewportPoint(new Vector3(2f, 0f, 10f));
        var behind = camera.WorldToViewportPoint(new Vector3(0f, 0f, -10f));

        Assert.True(right.X > 0.5f);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void AScreenRayThroughTheCentreHitsTheGroundAtTheLookAtPoint()
    {
        var target = new Vector3(4f, 0f, 6f);
        var camera = AddMainCamera(new Vector3(0f, 15f, -10f), target);

        // Pixel (640, 360) is the middle of a 1280 by 720 screen, so the ray runs along the view
        // axis. The target has y = 0, the height passed to the ground test, which makes it the
        // expected hit.
        var ray = camera.ScreenPointToRay(new Vector3(640f, 360f, 0f));

        Assert.True(ray.TryIntersectGround(0f, out var hit));
        AssertNear(target, hit);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        var first = AddMainCamera(Vector3.Zero, Vector3.UnitZ);
        var second = AddMainCamera(Vector3.One, Vector3.UnitZ);
        Assert.Same(first, Camera.main);

        // Disabling the first camera must hand the role to the next tagged one, so main cannot be
        // a fixed reference to the first found.
        first.enabled = false;
        Assert.Same(second, Camera.main);
    }

    /// <summary>
    /// The tolerance is a distance over all three components and is the same for world units,
    /// viewport fractions and pixels.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
