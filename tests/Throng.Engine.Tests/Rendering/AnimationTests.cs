/*
 * Tests the two animation components: Animator, with its triggers, integer parameters and state
 * clock, and VertexAnimation, which plays clips by index or name. Time moves in two ways here.
 * Host.RunFrames advances components on the frame clock, while Advance steps a VertexAnimation
 * directly by a given number of seconds, which lets the looping cases use exact times.
 */
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class AnimationTests : RenderingFixture
{
    [Fact]
    public void ATriggerIsConsumedOnceAndAResetCancelsIt()
    {
        var animator = new GameObject("leader").AddComponent<Animator>();

        animator.SetTrigger("Shot");
        // A trigger is a flag and not a counter: set twice, it is still consumed only once.
        animator.SetTrigger("Shot");
        Assert.True(animator.ConsumeTrigger("Shot"));
        Assert.False(animator.ConsumeTrigger("Shot"));

        animator.SetTrigger("Shot");
        animator.ResetTrigger("Shot");
        Assert.False(animator.IsTriggerSet("Shot"));
        Assert.False(animator.ConsumeTrigger("Shot"));
    }

    [Fact]
    public void AnAnimatorClockRunsOnlyOnceAStateHasPlayed()
    {
        var animator = new GameObject("unit").AddComponent<Animator>();
        animator.SetInteger("State", 1);
        // Setting a parameter does not start the state clock; only Play does, so these five frames
        // must leave it at zero.
        Host.RunFrames(5);
        Assert.Equal(0f, animator.stateTime);

        animator.Play("Run");
        Host.RunFrames(3);
        Assert.Equal(3 * Time.deltaTime, animator.stateTime, 5);
    }

    [Fact]
    public void IntegerParametersAreKeptByNameAndDefaultToZero()
    {
        var animator = new GameObject("unit").AddComponent<Animator>();

        animator.SetInteger("State", 2);
        animator.SetInteger("State", 3);

        Assert.Equal(3, animator.GetInteger("State"));
        Assert.Equal(0, animator.GetInteger("Other"));
    }

    /// <summary>
    /// Three steps of 0.5 s on the 1 s clip reach 1.5 s: looping wraps that to 0.5, while without a
    /// loop the time is held at 1 and playing stops. With a length of 1 s, time and normalizedTime
    /// are the same number.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5f, 0.5f, true)]
    [InlineData(false, 1.5f, 1f, false)]
    [InlineData(false, 0.5f, 0.5f, true)]
    public void VertexAnimationAdvancesLoopsOrHoldsItsLastPose(bool loop, float seconds, float expectedTime, bool stillPlaying)
    {
        var animation = new GameObject("unit").AddComponent<VertexAnimation>();
        animation.AddClip(new VertexAnimationClip("idle", 2f));
        animation.AddClip(new VertexAnimationClip("run", 1f, loop));
        animation.speed = 1f;
        animation.Play(1);

        for (var i = 0; i < 3; i++)
        {
            animation.Advance(seconds / 3f);
        }

        Assert.Equal("run", animation.currentClip!.name);
        Assert.Equal(expectedTime, animation.time, 4);
        Assert.Equal(expectedTime, animation.normalizedTime, 4);
        Assert.Equal(stillPlaying, animation.isPlaying);
    }

    [Fact]
    public void VertexAnimationRunsOnTheFrameClockAtItsSpeed()
    {
        var animation = new GameObject("unit").AddComponent<VertexAnimation>();
        animation.AddClip(new VertexAnimationClip("run", 100f));
        animation.speed = 2f;
        animation.Play("run");

        Host.RunFrames(10);

        // Comparing with the whole of Time.time works only because Play comes before the first
        // frame, with the clock at zero. The 100 s clip is long enough not to end or wrap
        // meanwhile.
        Assert.Equal(Time.time * 2f, animation.time, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => animation.Play(5));
    }

    [Fact]
    public void VertexAnimationKeepsItsPlaceAcrossSpeedChangesStopsAndAPausedClock()
    {
        var animation = new GameObject("unit").AddComponent<VertexAnimation>();
        animation.AddClip(new VertexAnimationClip("run", 100f));
        animation.Play("run");

        Host.RunFrames(10);
        var atSpeedOne = animation.time;
        animation.speed = 3f;
        var clockAtChange = Time.time;
        Host.RunFrames(10);
        // Only the time after the change is scaled by the new speed; what was played before it is
        // kept and not rescaled.
        Assert.Equal(atSpeedOne + ((Time.time - clockAtChange) * 3f), animation.time, 3);

        Time.timeScale = 0f;
        var paused = animation.time;
        Host.RunFrames(5);
        Assert.Equal(paused, animation.time);
        // The clock is set running again before Stop, so that the unchanged time below is the work
        // of Stop and not of the pause.
        Time.timeScale = 1f;

        animation.Stop();
        var stopped = animation.time;
        Host.RunFrames(5);
        Assert.Equal(stopped, animation.time);
        Assert.False(animation.isPlaying);
    }
}
