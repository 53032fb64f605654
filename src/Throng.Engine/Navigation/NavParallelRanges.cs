namespace Throng.Engine.Navigation;

/// <summary>
/// A fixed set of background threads that split one index range into batches, the calling
/// thread taking batches too. Running allocates nothing. A stand-in until the engine's job
/// system takes this work over: the body is already a plain range over value arrays.
/// </summary>
internal sealed class NavParallelRanges
{
    private const int Exhausted = int.MaxValue / 2;

    private static readonly Lazy<NavParallelRanges> _shared = new(() => new NavParallelRanges(Math.Min(Environment.ProcessorCount - 1, 15)));

    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _runLock = new();
    private readonly int _workerCount;
    private INavRangeBody? _body;
    private int _count;
    private int _batchSize;
    private int _batches;
    private int _next = Exhausted;
    private int _remaining;
    private Exception? _failure;

    private NavParallelRanges(int workerCount)
    {
        _workerCount = Math.Max(0, workerCount);
        for (var i = 0; i < _workerCount; i++)
        {
            new Thread(WorkerLoop) { IsBackground = true, Name = $"Navigation worker {i}" }.Start();
        }
    }

    public static NavParallelRanges Shared => _shared.Value;

    public void Run(INavRangeBody body, int count, int batchSize)
    {
        if (_workerCount == 0 || count <= batchSize)
        {
            body.Execute(0, count);
            return;
        }

        lock (_runLock)
        {
            _body = body;
            _count = count;
            _batchSize = batchSize;
            _batches = (count + batchSize - 1) / batchSize;
            _remaining = _batches;
            _failure = null;
            Volatile.Write(ref _next, 0);
            _wake.Release(Math.Min(_workerCount, _batches - 1));
            Work();
            // The last batches finish within microseconds of each other; the default spin would
            // fall back to sleeping a whole millisecond, a third of the frame's navigation budget.
            var spin = default(SpinWait);
            while (Volatile.Read(ref _remaining) > 0)
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }

            Volatile.Write(ref _next, Exhausted);
            _body = null;
            if (_failure is { } failure)
            {
                throw new AggregateException(failure);
            }
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake.Wait();
            Work();
        }
    }

    private void Work()
    {
        int batch;
        while ((batch = Interlocked.Increment(ref _next) - 1) < Volatile.Read(ref _batches))
        {
            try
            {
                var start = batch * _batchSize;
                _body!.Execute(start, Math.Min(start + _batchSize, _count));
            }
            catch (Exception exception)
            {
                Interlocked.CompareExchange(ref _failure, exception, null);
            }

            Interlocked.Decrement(ref _remaining);
        }
    }
}
