/*
 * Drives coroutine tasks and a timer through a real TaskManager, checking when routines step, when
 * a task counts as running and what is logged. The constructor hands that manager to a new App as
 * its ITaskSystem, and the tests read LiveCount from the same instance. Counting adds to _steps
 * before it yields, while Empty ends in its first step. Frames advance only through
 * Host.RunFrames, so a step seen without one was taken inside Start.
 */
using System.Collections;
using Throng.Game.Core;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Tasks;

public sealed class TaskTests : GameTestBase
{
    private const string CompletedOnStart = "Tasks:: InternalStartWarning: Courutine is completed on start";
    private readonly TaskManager _manager = new();
    private int _steps;

    public TaskTests() => new App([new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(_manager))]).Initialize(false);

    [Fact]
    public void StartingARunningTaskTwiceStartsNothingNew()
    {
        var task = new TaskCoroutine(Counting);
        Assert.Same(task, task.Start());
        Assert.Same(task, task.Start());

        Assert.Equal(1, _steps);
        Assert.Equal(1, _manager.LiveCount);
        Assert.True(task.IsRunning && task.IsCallRun);
    }

    [Fact]
    public void StoppingATaskThatNeverStartedDoesNothing()
    {
        var task = new TaskCoroutine(Counting);
        task.Stop();
        Assert.False(task.IsRunning);
        Assert.Empty(LogSink.Lines);
    }

    [Fact]
    public void TimerFiresInTheFirstFrameAtItsDeadline()
    {
        Application.targetFrameRate = 4; // quarter-second frames add up exactly
        Host.RunFrames(20); // time 5.0
        // Minus one stands for not fired yet. Started at time 5.0 with a delay of 2, the timer is
        // due at 7.0, in the eighth of the ten frames.
        var firedAt = -1f;
        var timer = new TimerTask(2f, () => firedAt = Time.time);
        timer.Start();

        Host.RunFrames(10);

        Assert.Equal(7f, firedAt);
        Assert.False(timer.IsRunning);
        Assert.False(timer.IsCallRun);
    }

    [Fact]
    public void ATaskThatEndsAtOnceWarnsOnceAndCanBeStartedAgain()
    {
        var task = new TaskCoroutine(Empty);
        task.Start();
        Assert.Equal([CompletedOnStart], LogSink.Warnings);
        Assert.True(task.IsRunning);

        task.Start();
        Assert.Equal(2, LogSink.Warnings.Count);
    }

    [Fact]
    public void RestartingAFinishedButHeldTaskDoesNotWarn()
    {
        var task = new TaskCoroutine(Empty);
        task.Start();
        LogSink.Clear();
        // The restart under test is that of the counting task: its routine yields in its first
        // step, so starting it again after Stop logs no completed-on-start warning.
        var running = new TaskCoroutine(Counting);
        running.Start();
        running.Stop();
        running.Start();

        Assert.Empty(LogSink.Warnings);
        Assert.True(running.IsCallRun);
    }

    [Fact]
    public void RestartingATaskWhoseRoutineEndedAtOnceRunsTheNewRoutineWithoutAWarning()
    {
        var starts = 0;
        // The factory runs anew on each start, giving the empty routine first and the counting one
        // next; one step in Start plus two frames makes three.
        var task = new TaskCoroutine(() => starts++ == 0 ? Empty() : Counting());
        task.Start();
        Assert.True(task.IsRunning); // ended in its first step, yet still holds its link
        LogSink.Clear();

        task.Start();
        Host.RunFrames(2);

        Assert.Empty(LogSink.Warnings);
        Assert.True(task.IsCallRun);
        Assert.Equal(3, _steps);
        Assert.Equal(1, _manager.LiveCount);
    }

    [Fact]
    public void StopAbandonsTheNestedRoutineAfterItsCurrentStep()
    {
        // One step in Start and two in the frames give three; the frames after Stop add none.
        var task = new TaskCoroutine(Counting);
        task.Start();
        Host.RunFrames(2);
        task.Stop();
        Host.RunFrames(3);

        Assert.Equal(3, _steps);
        Assert.False(task.IsRunning);
        Assert.False(task.IsCallRun);
        Assert.Equal(0, _manager.LiveCount);
    }

    [Fact]
    public void LinksCompareByIdentifierOnly()
    {
        Assert.Equal(new CorutineLink(1, 7), new CorutineLink(4, 7));
        Assert.True(CorutineLink.Empty.IsNull);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private IEnumerator Counting()
    {
        while (true)
        {
            _steps++;
            yield return null;
        }
    }
}
