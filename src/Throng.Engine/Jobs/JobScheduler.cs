namespace Throng.Engine.Jobs;

/// <summary>
/// The fixed pool of worker threads (processor count − 1, at least one) and their shared queue
/// of tickets. A ticket lets one thread join a job's batches; a job gets at most one ticket per
/// thread that could help. Threads that wait in Complete take tickets too.
/// </summary>
internal static class JobScheduler
{
    // PERF: a worker spins this many rounds before it sleeps, so back-to-back jobs of one
    // frame do not pay a thread wake-up each.
    private const int SpinRoundsBeforeSleep = 200;

    private static readonly object _lock = new();
    private static JobRecord[] _tickets = new JobRecord[256];
    private static int _head;
    private static int _count;
    private static int _sleeping;
    private static readonly Thread[] _workers = StartWorkers();

    static JobScheduler() => StaticState.RegisterReset(WaitUntilIdle);

    public static int WorkerCount => _workers.Length;

    public static void Enqueue(JobRecord record, int tickets)
    {
        lock (_lock)
        {
            for (var i = 0; i < tickets; i++)
            {
                PushTicket(record);
            }

            var wake = Math.Min(tickets, _sleeping);
            for (var i = 0; i < wake; i++)
            {
                Monitor.Pulse(_lock);
            }
        }
    }

    public static void WaitFor(JobRecord? record, int version)
    {
        if (record == null)
        {
            return;
        }

        var spinner = default(SpinWait);
        while (!record.IsFinished(version))
        {
            if (TryTakeTicket(out var ticket))
            {
                ticket.RunTicket();
                spinner = default;
            }
            else
            {
                spinner.SpinOnce(sleep1Threshold: -1);
            }
        }
    }

    /// <summary>Runs queued work on the calling thread until the queue is empty.</summary>
    public static void WaitUntilIdle()
    {
        while (TryTakeTicket(out var ticket))
        {
            ticket.RunTicket();
        }
    }

    private static Thread[] StartWorkers()
    {
        var workers = new Thread[Math.Max(1, Environment.ProcessorCount - 1)];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Job worker {i}" };
            workers[i].Start();
        }

        return workers;
    }

    private static void WorkerLoop()
    {
        while (true)
        {
            if (TryTakeTicket(out var ticket) || SpinForTicket(out ticket) || SleepForTicket(out ticket))
            {
                ticket.RunTicket();
            }
        }
    }

    private static bool SpinForTicket(out JobRecord ticket)
    {
        for (var round = 0; round < SpinRoundsBeforeSleep; round++)
        {
            Thread.SpinWait(20);
            if (Volatile.Read(ref _count) > 0 && TryTakeTicket(out ticket))
            {
                return true;
            }
        }

        ticket = null!;
        return false;
    }

    private static bool SleepForTicket(out JobRecord ticket)
    {
        lock (_lock)
        {
            while (_count == 0)
            {
                _sleeping++;
                Monitor.Wait(_lock);
                _sleeping--;
            }

            ticket = PopTicket();
            return true;
        }
    }

    private static bool TryTakeTicket(out JobRecord ticket)
    {
        lock (_lock)
        {
            if (_count == 0)
            {
                ticket = null!;
                return false;
            }

            ticket = PopTicket();
            return true;
        }
    }

    private static void PushTicket(JobRecord record)
    {
        if (_count == _tickets.Length)
        {
            var grown = new JobRecord[_tickets.Length * 2];
            for (var i = 0; i < _count; i++)
            {
                grown[i] = _tickets[(_head + i) % _tickets.Length];
            }

            _tickets = grown;
            _head = 0;
        }

        _tickets[(_head + _count) % _tickets.Length] = record;
        Volatile.Write(ref _count, _count + 1);
    }

    private static JobRecord PopTicket()
    {
        var ticket = _tickets[_head];
        _tickets[_head] = null!;
        _head = (_head + 1) % _tickets.Length;
        Volatile.Write(ref _count, _count - 1);
        return ticket;
    }
}
