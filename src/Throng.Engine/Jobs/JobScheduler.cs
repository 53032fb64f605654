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
    private const int SpinRoundsBeforeSleep = 2000;

    // PERF: the queue is guarded by a spin lock, not a monitor: with every worker polling it,
    // a monitor parks the losers in the kernel and a job then waits for them to wake.
    private static int _queueLock;
    private static JobRecord[] _tickets = new JobRecord[256];
    private static int _head;
    private static int _count;
    private static readonly object _sleepLock = new();
    private static int _sleeping;
    private static int _running;
    private static int _peakRunning;
    private static long _busyTicks;
    private static readonly Thread[] _workers = StartWorkers();

    static JobScheduler() => StaticState.RegisterReset(() =>
    {
        WaitUntilIdle();
        ResetActivity();
    });

    public static int WorkerCount => _workers.Length;

    public static JobActivity Activity => new(Volatile.Read(ref _peakRunning), Interlocked.Read(ref _busyTicks));

    public static void ResetActivity()
    {
        Volatile.Write(ref _peakRunning, Volatile.Read(ref _running));
        Interlocked.Exchange(ref _busyTicks, 0);
    }

    /// <summary>
    /// Queues tickets for a record and wakes up to <paramref name="helpers"/> sleeping workers:
    /// as many as the job could use, so they are spinning by the time its later tickets go out.
    /// </summary>
    public static void Enqueue(JobRecord record, int tickets, int helpers)
    {
        SpinLock32.Enter(ref _queueLock);
        for (var i = 0; i < tickets; i++)
        {
            PushTicket(record);
        }

        SpinLock32.Exit(ref _queueLock);

        // Pairs with the sleeper's increment-then-check: either it sees the tickets or we see it.
        // PERF: a job's tickets go out one per thread that joins it, each taker putting out the
        // next. Waking workers one ticket at a time would then add a thread wake-up per helper
        // before a big job runs at full width, so a job's first ticket wakes all the helpers it
        // can use at once; the later tickets only wake a sleeper if one is left.
        Interlocked.MemoryBarrier();
        var sleeping = Volatile.Read(ref _sleeping);
        if (sleeping > 0 && helpers > 0)
        {
            lock (_sleepLock)
            {
                for (var wake = Math.Min(sleeping, helpers); wake > 0; wake--)
                {
                    Monitor.Pulse(_sleepLock);
                }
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
                Run(ticket);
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
            Run(ticket);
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
                Run(ticket);
            }
        }
    }

    /// <summary>
    /// Every ticket runs through here, on a worker or on a thread that waits, so the activity
    /// counts each thread doing job work. PERF: a few interlocked operations per ticket, and a
    /// job hands out at most one ticket per thread.
    /// </summary>
    private static void Run(JobRecord ticket)
    {
        var running = Interlocked.Increment(ref _running);
        var peak = Volatile.Read(ref _peakRunning);
        while (running > peak && Interlocked.CompareExchange(ref _peakRunning, running, peak) != peak)
        {
            peak = Volatile.Read(ref _peakRunning);
        }

        var start = WallClock.GetTimestamp();
        try
        {
            ticket.RunTicket();
        }
        finally
        {
            Interlocked.Add(ref _busyTicks, WallClock.GetTimestamp() - start);
            Interlocked.Decrement(ref _running);
        }
    }

    private static bool SpinForTicket(out JobRecord ticket)
    {
        for (var round = 0; round < SpinRoundsBeforeSleep; round++)
        {
            Thread.SpinWait(8);
            if (TryTakeTicket(out ticket))
            {
                return true;
            }
        }

        ticket = null!;
        return false;
    }

    private static bool SleepForTicket(out JobRecord ticket)
    {
        lock (_sleepLock)
        {
            Interlocked.Increment(ref _sleeping);

            // Woken with the queue empty: another thread took this ticket, but the job's next
            // ones are on their way, so go back to spinning for them.
            if (Volatile.Read(ref _count) == 0)
            {
                Monitor.Wait(_sleepLock);
            }

            Interlocked.Decrement(ref _sleeping);
            for (var wake = 0; wake < 2 && Volatile.Read(ref _count) > 1 + wake && Volatile.Read(ref _sleeping) > wake; wake++)
            {
                Monitor.Pulse(_sleepLock);
            }
        }

        return TryTakeTicket(out ticket);
    }

    private static bool TryTakeTicket(out JobRecord ticket)
    {
        if (Volatile.Read(ref _count) == 0)
        {
            ticket = null!;
            return false;
        }

        SpinLock32.Enter(ref _queueLock);
        var found = _count > 0;
        ticket = found ? PopTicket() : null!;
        SpinLock32.Exit(ref _queueLock);
        return found;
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
