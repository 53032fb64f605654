/*
 * Runs whole host frames and compares where the main camera stands with where its target stands.
 * The constructor builds a main camera, a target and a rig whose FollowCamera points at that
 * target; the test framework constructs the class anew for each test, so no pose carries over. A
 * test changes the rig or the target, runs frames, and only then reads the camera, because the
 * camera moves during a frame and not when a property is set.
 */
using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class FollowCameraTests : RenderingFixture
{
    private readonly Camera _camera;
    private readonly FollowCamera _follow;
    private readonly Transform _target;

    public FollowCameraTests()
    {
        _camera = AddMainCamera(Vector3.Zero, Vector3.UnitZ);
        _target = new GameObject("leader").transform;
        _follow = new GameObject("rig").AddComponent<FollowCamera>();
        _follow.Follow = _target;
    }

    [Fact]
    public void TheCameraSitsBehindAndAboveTheTargetLookingAtIt()
    {
        _follow.body.distance = 10f;

        Host.RunFrames(1);

        var position = _camera.transform.position;
        var aim = _target.position + _follow.targetOffset;
        Assert.True(position.Z < aim.Z && position.Y > aim.Y);
        Assert.Equal(10f, Vector3.Distance(position, aim), 3);
        var viewport = _camera.WorldToViewportPoint(aim);
        Assert.Equal(0.5f, viewport.X, 3);
        Assert.Equal(0.5f, viewport.Y, 3);
    }

    [Fact]
    public void ChangingTheDistanceSmoothlyConvergesWithoutOvershoot()
    {
        _follow.body.distance = 10f;
        Host.RunFrames(1);

        // The first frame has already placed the camera at distance 10, so the loop measures the
        // change from a settled start.
        var previous = DistanceToAim();
        for (var frame = 0; frame < 180; frame++)
        {
            // The step is taken before the frame, so the frame that follows shows the new distance
            // and each measurement belongs to one smoothing step.
            _follow.body.SmoothTowards(20f, 0.5f, Time.deltaTime);
            Host.RunFrames(1);
            var now = DistanceToAim();
            Assert.True(now >= previous - 1e-4f, $"the camera came closer at frame {frame}");
            Assert.True(now <= 20f + 1e-3f, $"the camera overshot to {now}");
            previous = now;
        }

        Assert.Equal(20f, previous, 2);
    }

    [Fact]
    public void AMovingTargetIsFollowedWithLagAndNoOvershootWhenItStops()
    {
        _follow.body.distance = 10f;
        Host.RunFrames(1);
        // Negative, since the camera stands behind the target on z. Lagging makes the difference
        // smaller still: with an offset of -9, a reading of -9.5 is lag and passes, while -8.5
        // means the camera ran ahead.
        var offsetZ = _camera.transform.position.Z - _target.position.Z;

        for (var frame = 0; frame < 30; frame++)
        {
            _target.position += new Vector3(0f, 0f, 0.2f);
            Host.RunFrames(1);
            Assert.True(_camera.transform.position.Z - _target.position.Z <= offsetZ + 1e-4f, "the camera ran ahead of the target");
        }

        Assert.True(_camera.transform.position.Z - _target.position.Z < offsetZ - 0.1f, "the camera did not lag behind a moving target");

        for (var frame = 0; frame < 60; frame++)
        {
            Host.RunFrames(1);
            Assert.True(_camera.transform.position.Z - _target.position.Z <= offsetZ + 1e-4f, "the camera overshot after the target stopped");
        }

        Assert.Equal(offsetZ, _camera.transform.position.Z - _target.position.Z, 3);
    }

    [Fact]
    public void ADestroyedTargetLeavesTheCameraWhereItWas()
    {
        Host.RunFrames(1);
        var before = _camera.transform.position;

        EngineObject.Destroy(_target.gameObject);
        // Destruction waits for the end of a frame, so three frames cover the one in which the
        // target goes and two more without it.
        Host.RunFrames(3);

        Assert.Equal(before, _camera.transform.position);
    }

    private float DistanceToAim() => Vector3.Distance(_camera.transform.position, _target.position + _follow.targetOffset);
}
