using System.Collections.Concurrent;

namespace Throng.Engine.Hosting;

/// <summary>
/// The one way back to the main thread. The host makes this the main thread's synchronization
/// context before any game code runs, so whatever an await started there comes back here, from
/// whichever thread finished it, and runs when the frame drains it, after the routines. Game code
/// awaits as it likes and never touches game state from a pool thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private volatile bool _closed;

    /// <summary>Continuations waiting for the next drain.</summary>
    public int Pending => _queue.Count;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>Queues work for the main thread; once the host has ended, nothing runs there any more and the work is dropped.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        if (!_closed)
        {
            _queue.Enqueue((d, state));
        }
    }

    /// <summary>Runs at once on the main thread; from another thread it would wait for a frame that is waiting for it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (!IsMainThread)
        {
            throw new NotSupportedException("MainThreadContext::Send() waiting for the main thread from another thread would deadlock; post instead");
        }

        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what has been posted so far, on the main thread. Work posted while draining waits for
    /// the next drain, so a routine that keeps yielding cannot hold the frame; one that throws is
    /// logged and the rest still run.
    /// </summary>
    public void Drain()
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException("MainThreadContext::Drain() called off the main thread");
        }

        if (_queue.IsEmpty)
        {
            return;
        }

        // Current while draining, so a continuation that finishes another awaited task here runs
        // that one's continuation at once instead of queueing it for the next frame.
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var count = _queue.Count; count > 0 && _queue.TryDequeue(out var work); count--)
            {
                Run(work.Callback, work.State);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>The host has ended: what is still queued, and whatever comes back later, is dropped with its game.</summary>
    internal void Close()
    {
        _closed = true;
        _queue.Clear();
    }

    private static void Run(SendOrPostCallback callback, object? state)
    {
        try
        {
            callback(state);
        }
        catch (Exception exception)
        {
            Log.Error($"MainThreadContext::Drain() {exception}");
        }
    }
}
