/*
 * Checks when TaskManager steps its routines, how it hands out and frees slots, and which yielded
 * values make a routine wait. The constructor initialises the manager through an App, then tests
 * subscribe iterators from the bottom of the class and advance time with Host.RunFrames. Those
 * iterators write entries such as "a1@2", meaning routine a, step 1, frame 2, into the shared
 * journal. Comparing the whole journal therefore checks order and timing together, and an extra or
 * missing step fails the test.
 */
using System.Collections;
using Throng.Game.Core;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Tasks;

public sealed class TaskManagerTests : GameTestBase
{
    private readonly List<string> _journal = [];
    private readonly TaskManager _manager = new();
    /// <summary>
    /// Stays -1 until Subscribe returns, so a routine that stops itself has to yield once before it
    /// reads this.
    /// </summary>
    private int _selfIndex = -1;

    /// <summary>
    /// The app is given this very instance, so the tests hold the manager that the frame loop
    /// drives. Without Initialize, Subscribe would throw.
    /// </summary>
    public TaskManagerTests() => new App([new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(_manager))]).Initialize(false);

    [Fact]
    public void ARoutineStepsOncePerFrameAfterItsFirstStepInsideSubscribe()
    {
        var index = _manager.Subscribe(Yields("a", 3));
        Assert.Equal(["a0@0"], _journal);
        // The first start gets index 10. The last assertion gets 10 again, which shows that the
        // slot was released when the routine ended in a later frame.
        Assert.Equal(10, index);

        // Three yields make four steps: a0 ran inside Subscribe, and a3 in frame 3 ends the
        // iterator, so the live count is already zero after that frame.
        Host.RunFrames(3);
        Assert.Equal(["a0@0", "a1@1", "a2@2", "a3@3"], _journal);
        Assert.Equal(0, _manager.LiveCount);

        Assert.Equal(10, _manager.Subscribe(Yields("b", 1)));
    }

    [Fact]
    public void ARoutineThatEndsInItsFirstStepKeepsItsSlotForGood()
    {
        // With a count of 0 the iterator logs once and finishes without yielding, so it is over
        // before StartTask returns.
        var link = _manager.StartTask(Yields("done", 0));

        Assert.Equal(0, _manager.LiveCount);
        Assert.NotEqual(link.Index, _manager.StartTask(Yields("next", 1)).Index);
        // Stopping the finished routine by its old index must not touch the one started after it,
        // so the live count stays at 1.
        _manager.Unsubscribe(link.Index);
        Assert.Equal(1, _manager.LiveCount);
    }

    [Fact]
    public void WhenARoutineEndsThePassEndsAndTheNextRunsNextFrame()
    {
        _manager.Subscribe(Yields("a", 1));
        _manager.Subscribe(Yields("b", 2));

        Host.RunFrames(3);

        // Routine a finishes in frame 1 and that cuts the pass short, so b gets no step there: b1
        // slips to frame 2 and b2 to frame 3.
        Assert.Equal(["a0@0", "b0@0", "a1@1", "b1@2", "b2@3"], _journal);
    }

    [Fact]
    public void ARoutineStartedDuringAPassWaitsForTheNextFrame()
    {
        _manager.Subscribe(Spawner());
        Host.RunFrames(2);

        // The child's first step runs inside Subscribe, hence child0 in frame 1, but the pass
        // already under way does not step it again, so child1 comes in frame 2.
        Assert.Equal(["spawner@1", "child0@1", "child1@2"], _journal);
    }

    [Fact]
    public void NestedRoutinesRunInTheirParentsStep()
    {
        _manager.Subscribe(Parent());
        Assert.Equal(["parent", "inner0@0"], _journal);

        Host.RunFrames(2);
        // The inner routine's last step and the parent's next one both fall in frame 2, so
        // returning to the parent costs no extra frame.
        Assert.Equal(["parent", "inner0@0", "inner1@1", "inner2@2", "parent again@2"], _journal);
    }

    [Fact]
    public void SecondsWaitResumesOnlyOnceTheDeadlineHasStrictlyPassed()
    {
        Application.targetFrameRate = 8; // 0.125 s frames add up exactly
        // Eighty frames of 0.125 s put the clock at 10 s, so the deadline is 10.5. The frame at
        // exactly 10.5 does not resume the routine; the next one, at 10.625, does.
        Host.RunFrames(80);
        _manager.Subscribe(WaitThen(new WaitForSeconds(0.5f), "resumed"));

        Host.RunFrames(10);

        Assert.Equal(["resumed@10.625"], _journal);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFramesEndPass()
    {
        PlayerLoop.Register(FrameStage.Draw, () => _journal.Add($"draw@{Time.frameCount}"));
        _manager.Subscribe(EndOfFrameThenNull());
        Host.RunFrames(2);

        // The wait is yielded in frame 1 and resumes after that frame's draw. The null yielded
        // from the end pass resumes before the draw of frame 2, so the routine is back in the
        // ordinary update.
        Assert.Equal(["started", "draw@1", "after end@1", "after null@2", "draw@2"], _journal);
    }

    [Fact]
    public void APhysicsStepWaitResumesInsideTheNextPhysicsStep()
    {
        Application.targetFrameRate = 100; // 0.01 s frames: a physics step every second frame
        _manager.Subscribe(WaitsForPhysicsSteps(2));

        Host.RunFrames(4);

        // A wait resumed by the ordinary update would log "outside a step" instead, so the text
        // proves where the routine ran as well as when.
        Assert.Equal(["waiting@0", "step@2 fixed 0.02", "step@4 fixed 0.04"], _journal);
    }

    [Fact]
    public void ARoutineThatStopsItselfEndsThereAndFreesItsSlotOnce()
    {
        _selfIndex = _manager.Subscribe(StopsItselfThen(null));
        Host.RunFrames(2);
        Assert.Equal(0, _manager.LiveCount);

        var first = _manager.Subscribe(Yields("a", 1));
        var second = _manager.Subscribe(Yields("b", 1));
        Host.RunFrames(2);

        // A slot freed twice could be handed out twice, and both routines would then share an
        // index.
        Assert.NotEqual(first, second);
        Assert.Equal(["self0@0", "self stops@1", "a0@2", "b0@2", "a1@3", "b1@4"], _journal);
    }

    [Fact]
    public void ARoutineStoppedDuringItsStepStartsNoNestedRoutineAfterwards()
    {
        // The routine stops itself and then yields a fresh iterator in the same step. No "nested0"
        // entry may follow, because the manager must notice the stop before it starts what was
        // yielded.
        _selfIndex = _manager.Subscribe(StopsItselfThen(Yields("nested", 1)));
        Host.RunFrames(3);

        Assert.Equal(["self0@0", "self stops@1"], _journal);
        Assert.Equal(0, _manager.LiveCount);
    }

    [Fact]
    public void AStartFromAnotherThreadIsRefusedAndNothingOfItRuns()
    {
        var stepThreads = new List<int>();
        Exception? refused = null;
        // The exception is caught on the starting thread, where it would otherwise go unhandled,
        // and Join makes sure it is stored before the test reads it.
        var starter = new Thread(() => refused = Record.Exception(() => _manager.StartTask(RecordsThread(stepThreads))));
        starter.Start();
        starter.Join();

        // These frames would expose a routine that was queued for later despite the refusal.
        Host.RunFrames(2);

        Assert.IsType<InvalidOperationException>(refused);
        Assert.Empty(stepThreads);
        Assert.Equal(0, _manager.LiveCount);
    }

    [Fact]
    public void UnknownWaitsAndPlainValuesDoNotPauseTheRoutine()
    {
        _manager.Subscribe(YieldsValues());

        // No frame has run, so the three entries come from one uninterrupted step inside
        // Subscribe. The unknown instruction is logged as an error, the plain integer is not.
        Assert.Equal(["before", "after int", "after unknown"], _journal);
        Assert.Equal(["Unknown native YieldInstruction: \"CustomWait\""], LogSink.Errors);
    }

    [Fact]
    public void UnsubscribeStopsARoutineAndIgnoresUnknownIndices()
    {
        var index = _manager.Subscribe(Yields("a", 5));
        // No routine has this index, so the call must neither throw nor stop the one that is
        // running.
        _manager.Unsubscribe(999);
        _manager.Unsubscribe(index);
        Host.RunFrames(2);

        Assert.Equal(["a0@0"], _journal);
    }

    [Fact]
    public void SlotsGrowPastThePreparedOnes()
    {
        for (var i = 0; i < 12; i++)
        {
            _manager.Subscribe(Yields($"r{i}", 1));
        }

        Assert.Equal(12, _manager.SlotCount);
    }

    [Fact]
    public void DisablingTheModulePausesEveryRoutine()
    {
        _manager.Subscribe(Yields("a", 3));
        _manager.SetEnable(false);
        Host.RunFrames(2);
        Assert.Equal(["a0@0"], _journal);
        Assert.Equal(ModuleStatus.Disable | ModuleStatus.CompleteInitialize, _manager.Status);

        _manager.SetEnable(true);
        Host.RunFrames(1);
        // Frames 1 and 2 passed while the module was off. The missed steps are not made up: the
        // routine carries on with a1 in frame 3.
        Assert.Equal(["a0@0", "a1@3"], _journal);
    }

    [Fact]
    public void SubscribingBeforeInitializeFailsWithItsMessage()
    {
        // This manager was never given to an App, so it has not been initialised.
        var error = Assert.Throws<NullReferenceException>(() => new TaskManager().Subscribe(Yields("x", 0)));
        Assert.Equal("TaskManager:: Coroutines is null! Please wait initialized TaskManager.", error.Message);
    }

    [Fact]
    public void TheExecutorSurvivesSceneLoadsAndSteadyPassesAllocateNothing()
    {
        SceneManager.Register(1, "next", _ => { });
        for (var i = 0; i < 100; i++)
        {
            _manager.Subscribe(Forever());
        }

        SceneManager.LoadScene("next");
        // The scene change and any first-time allocations have to be over before the byte count is
        // taken.
        Host.RunFrames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Calling the pass directly keeps the rest of the frame loop out of the measurement.
            // Fifty passes over a hundred endless routines must add no bytes on this thread.
            _manager.OnUpdate(TaskManager.TypeUpdate.OnUpdate);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(_manager.Executor!.IsDestroyed);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Logs count + 1 entries with count yields between them. There is no yield after the last
    /// entry, so the routine ends in the same step that writes it.
    /// </summary>
    private IEnumerator Yields(string name, int count)
    {
        for (var i = 0; i <= count; i++)
        {
            _journal.Add($"{name}{i}@{Time.frameCount}");
            if (i < count)
            {
                yield return null;
            }
        }
    }

    private IEnumerator WaitsForPhysicsSteps(int count)
    {
        _journal.Add($"waiting@{Time.frameCount}");
        for (var i = 0; i < count; i++)
        {
            yield return new WaitForFixedUpdate();
            _journal.Add(Time.inFixedTimeStep ? $"step@{Time.frameCount} fixed {Time.fixedTime:0.##}" : $"outside a step@{Time.frameCount}");
        }
    }

    /// <summary>
    /// The last entry must not appear in a journal, since the routine has been stopped by the time
    /// it yields next.
    /// </summary>
    private IEnumerator StopsItselfThen(object? next)
    {
        _journal.Add($"self0@{Time.frameCount}");
        yield return null;
        _journal.Add($"self stops@{Time.frameCount}");
        _manager.Unsubscribe(_selfIndex);
        yield return next;
        _journal.Add($"self resumed@{Time.frameCount}");
    }

    private static IEnumerator RecordsThread(List<int> threads)
    {
        threads.Add(Environment.CurrentManagedThreadId);
        yield return null;
        threads.Add(Environment.CurrentManagedThreadId);
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private IEnumerator Spawner()
    {
        yield return null;
        _journal.Add($"spawner@{Time.frameCount}");
        _manager.Subscribe(ChildAfterSpawn());
    }

    private IEnumerator ChildAfterSpawn()
    {
        _journal.Add($"child0@{Time.frameCount}");
        yield return null;
        _journal.Add($"child1@{Time.frameCount}");
    }

    private IEnumerator Parent()
    {
        _journal.Add("parent");
        yield return Yields("inner", 2);
        _journal.Add($"parent again@{Time.frameCount}");
        yield return null;
    }

    /// <summary>
    /// Logs the clock rather than the frame number, because a wait in seconds is judged by its
    /// deadline.
    /// </summary>
    private IEnumerator WaitThen(object wait, string name)
    {
        yield return wait;
        _journal.Add($"{name}@{Time.time:0.###}");
    }

    private IEnumerator EndOfFrameThenNull()
    {
        _journal.Add("started");
        yield return null;
        yield return new WaitForEndOfFrame();
        _journal.Add($"after end@{Time.frameCount}");
        yield return null;
        _journal.Add($"after null@{Time.frameCount}");
    }

    private IEnumerator YieldsValues()
    {
        _journal.Add("before");
        yield return 5;
        _journal.Add("after int");
        yield return new CustomWait();
        _journal.Add("after unknown");
        yield return null;
    }

    /// <summary>
    /// Its type name is part of the expected error text, so renaming it breaks that test.
    /// </summary>
    private sealed class CustomWait : YieldInstruction;
}
