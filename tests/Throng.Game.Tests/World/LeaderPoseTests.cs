/*
 * Checks how LeaderPose turns an Animator's state, parameters and shot trigger into a FigurePose.
 * Two tests ask LeaderPose directly, passing the time by hand; the last one builds a leader from
 * skin content and lets frames carry the pose to its mesh renderer.
 */
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class LeaderPoseTests : GameTestBase
{
    private readonly Animator _animator = new GameObject("Leader").AddComponent<Animator>();

    /// <summary>
    /// One sign of running is enough: the state name, the flag or the speed. A speed of 0.05 is too
    /// small to count, while 3 does.
    /// </summary>
    [Theory]
    [InlineData("Run", false, 0f, true)]
    [InlineData("LeaderRunFast", false, 0f, true)]
    [InlineData("Idle", true, 0f, true)]
    [InlineData("Idle", false, 3f, true)]
    [InlineData("Idle", false, 0.05f, false)]
    [InlineData("", false, 0f, false)]
    public void ALeaderRunsWhenItsStateOrParametersSaySo(string state, bool runFlag, float speed, bool running)
    {
        _animator.Play(state);
        _animator.SetBool(LeaderPose.RunParameter, runFlag);
        _animator.SetFloat(LeaderPose.SpeedParameter, speed);

        Assert.Equal(running, LeaderPose.IsRunning(_animator));
    }

    [Fact]
    public void AShotRaisesTheArmForAMomentAndIsActedOnOnce()
    {
        var pose = _animator.gameObject.AddComponent<LeaderPose>();
        _animator.SetTrigger(LeaderPose.ShotTrigger);

        Assert.Equal(FigurePose.ArmRaised, pose.Read(_animator, 10f));
        Assert.False(_animator.IsTriggerSet(LeaderPose.ShotTrigger));
        // The trigger was used up by the first read, so the arm stays up by time alone: still
        // raised after 0.3 s, down after 0.4 s.
        Assert.Equal(FigurePose.ArmRaised, pose.Read(_animator, 10.3f));
        Assert.Equal(FigurePose.Standing, pose.Read(_animator, 10.4f));
    }

    [Fact]
    public void ASkinsLeaderShowsTheShotFiredThisFrameOnItsRunningBody()
    {
        var pack = SkinsContent.Parse("""{ "skins": [ { "name": "Plain" } ] }""");
        var leader = pack.Skins[0].Prefab!.Instantiate();
        var body = leader.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var animator = leader.GetComponent<Animator>()!;
        animator.Play("Run");
        Host.RunFrames(1);
        Assert.Equal(FigurePose.Running, body.pose);

        animator.SetTrigger(LeaderPose.ShotTrigger);
        Host.RunFrames(1);

        // The shot is added to the running pose rather than replacing it, and shows after a single
        // frame.
        Assert.Equal(FigurePose.Running | FigurePose.ArmRaised, body.pose);
        Assert.Same(GameMeshes.Leader, body.mesh);
    }
}
