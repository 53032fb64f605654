/*
 * Checks that code awaiting on the main thread resumes there, at a fixed point of the frame,
 * through the host's MainThread context. Entries go to _journal with the frame count attached, and
 * a navigation callback adds a marker, so one list comparison proves both the frame and the place
 * within it. The host is built in the constructor, before a test awaits anything, because an await
 * captures the context that is current at that moment.
 */
using System.Collections;
using Throng.Engine.Hosting;
using Throng.Engine.Tests.Scenes;

namespace Throng.Engine.Tests.Hosting;

public sealed class MainThreadContextTests : CleanStateTest
{
    private readonly List<string> _journal = [];
    private readonly EngineHost _host;
    /// <summary>
    /// Taken on the thread that builds the host; Awaits compares against it after resuming.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public MainThreadContextTests()
    {
        _host = BuildHost();
        PlayerLoop.Register(FrameStage.Navigation, () => _journal.Add($"navigation@{Time.frameCount}"));
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_routine_awaiting_a_call_answered_on_another_thread_goes_on_on_the_main_thread_between_the_routines_and_navigation()
    {
        var server = new TaskCompletionSource<int>();
        var owner = new GameObject("owner").AddComponent<ActionBehaviour>();
        owner.OnUpdate = () => _journal.Add($"update@{Time.frameCount}");
        owner.StartCoroutine(AsksThenTicks(server.Task));
        // StartCoroutine has already run the routine to its first yield, hence asked@0; the first
        // tick comes in this frame.
        _host.RunFrames(1);

        var answering = new Thread(() => server.SetResult(7));
        answering.Start();
        // Joining makes sure the answer is set before the next frame starts, so it lands in frame
        // 2 on every run.
        answering.Join();
        _host.RunFrames(1);

        Assert.Equal(
            ["asked@0", "update@1", "tick@1", "navigation@1", "update@2", "tick@2", "answer 7 on the main thread@2", "navigation@2"],
            _journal);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame_so_a_yielding_loop_cannot_hold_one()
    {
        // The first step runs right here, before any frame. Each later one is posted by the
        // previous step, so three frames give steps 1 to 3 and not all ten.
        _ = YieldsTenTimes();

        _host.RunFrames(3);

        Assert.Equal(["step@0", "step@1", "navigation@1", "step@2", "navigation@2", "step@3", "navigation@3"], _journal);
    }

    [Fact]
    public void A_continuation_that_throws_is_logged_and_the_rest_still_run()
    {
        // The failing callback is posted first, so "second" in the journal shows that the drain
        // carried on past it.
        _host.MainThread.Post(_ => throw new InvalidOperationException("lost reply"), null);
        _host.MainThread.Post(_ => _journal.Add("second"), null);

        _host.RunFrames(1);

        Assert.Equal(["second", "navigation@1"], _journal);
        Assert.Contains(LogSink.Errors, line => line.StartsWith("MainThreadContext::Drain() System.InvalidOperationException: lost reply", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disposed_host_hands_the_thread_back_and_drops_what_comes_back_after()
    {
        var previous = new SynchronizationContext();
        // The constructor's host has already set a context, so a known one is put in place for the
        // second host to restore.
        SynchronizationContext.SetSynchronizationContext(previous);
        var host = BuildHost();
        var server = new TaskCompletionSource<int>();
        // Runs up to its await under the second host's context, so the late answer is posted to a
        // host already disposed.
        _ = Awaits(server.Task);

        host.Dispose();
        var answering = new Thread(() => server.SetResult(1));
        answering.Start();
        answering.Join();

        Assert.Same(previous, SynchronizationContext.Current);
        Assert.Equal(0, host.MainThread.Pending);
        // No answer entry: the continuation ran neither inline on the answering thread nor later.
        Assert.Equal(["asked@0"], _journal);
    }

    private IEnumerator AsksThenTicks(Task<int> call)
    {
        // The task is discarded rather than yielded, so the routine keeps ticking while the call
        // is open.
        _ = Awaits(call);
        while (true)
        {
            yield return null;
            _journal.Add($"tick@{Time.frameCount}");
        }
    }

    private async Task Awaits(Task<int> call)
    {
        _journal.Add($"asked@{Time.frameCount}");
        var answer = await call;
        // "a pool thread" here means any thread other than the captured one.
        var thread = Environment.CurrentManagedThreadId == _mainThread ? "the main thread" : "a pool thread";
        _journal.Add($"answer {answer} on {thread}@{Time.frameCount}");
    }

    // Bounded, so a drain that ran everything posted while it ran fails here instead of hanging.
    private async Task YieldsTenTimes()
    {
        for (var i = 0; i < 10; i++)
        {
            _journal.Add($"step@{Time.frameCount}");
            await Task.Yield();
        }
    }
}
