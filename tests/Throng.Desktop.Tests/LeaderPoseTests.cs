/*
 * Checks how a leader's pose is read from its animator: running from the state name, the Run flag
 * or the speed, and shooting from a trigger plus the time passed in. The animator is made after
 * the static reset, so each test starts with a fresh one.
 */
using Throng.Engine.Desktop;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Tests;

public sealed class LeaderPoseTests : IDisposable
{
    private readonly Animator _animator;

    public LeaderPoseTests()
    {
        StaticState.ResetAll();
        _animator = new GameObject("Leader").AddComponent<Animator>();
    }

    public void Dispose() => StaticState.ResetAll();

    [Theory]
    [InlineData("Run", false, 0f, true)]
    [InlineData("LeaderRunFast", false, 0f, true)]
    [InlineData("Idle", true, 0f, true)]
    [InlineData("Idle", false, 3f, true)]
    [InlineData("Idle", false, 0.05f, false)]
    [InlineData("", false, 0f, false)]
    public void ALeaderRunsWhenItsStateOrParametersSaySo(string state, bool runFlag, float speed, bool running)
    {
        // Any one sign is enough: Idle at speed 3 runs, while Idle at 0.05 counts as standing.
        _animator.Play(state);
        _animator.SetBool("Run", runFlag);
        _animator.SetFloat("Speed", speed);

        Assert.Equal(running, LeaderPose.IsRunning(_animator));
    }

    [Fact]
    public void AShotRaisesTheArmForAMomentAndIsActedOnOnce()
    {
        var pose = new LeaderPose();
        _animator.SetTrigger(LeaderPose.ShotTrigger);

        // The first call uses up the trigger, so the pose object itself must remember the shot:
        // the arm is still up 0.3 s later and down by 0.4 s.
        Assert.True(pose.IsShooting(_animator, 10f));
        Assert.False(_animator.IsTriggerSet(LeaderPose.ShotTrigger));
        Assert.True(pose.IsShooting(_animator, 10.3f));
        Assert.False(pose.IsShooting(_animator, 10.4f));
    }

    [Fact]
    public void WithoutAShotTheArmStaysDown() => Assert.False(new LeaderPose().IsShooting(_animator, 1f));
}
