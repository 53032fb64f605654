using System.Collections.Concurrent;

namespace Throng.Game.Online;

/// <summary>
/// Brings the continuations of asynchronous service calls back to the main thread: whatever an
/// await started under this context posts here, and the owner runs it when it calls
/// <see cref="Drain"/> once a frame. So a reply that arrives on a pool thread never touches game state there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("MainThreadContext::Send() waiting for the main thread from another thread would deadlock; post instead");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Starts an asynchronous routine with this context current, so its awaits come back here.</summary>
    public Task Run(Func<Task> start)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            return start();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Starts an asynchronous routine with an answer, with this context current.</summary>
    public Task<T> Run<T>(Func<Task<T>> start)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            return start();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs what has been posted so far. Work posted while draining waits for the next call, so a
    /// routine that keeps yielding cannot hold the frame.
    /// </summary>
    public void Drain()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var count = _queue.Count; count > 0 && _queue.TryDequeue(out var work); count--)
            {
                work.Callback(work.State);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
