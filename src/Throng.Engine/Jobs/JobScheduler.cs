using System.Runtime.CompilerServices;

namespace Throng.Engine.Jobs;

/// <summary>
/// The fixed pool of worker threads (processor count − 1, at least one) and their shared queue
/// of tickets. A ticket lets one thread join a job's batches; a job gets at most one ticket per
/// thread that could help. Threads that wait in Complete take tickets too.
/// </summary>
/// <remarks>
/// PERF: the methods every job passes through are compiled fully optimised from their first
/// call, so the first frames do not run them as first-tier code (IdleParallelForBenchmarks).
/// </remarks>
internal static class JobScheduler
{
    // PERF: a worker spins this long after its last ticket before it sleeps, so back-to-back
    // jobs of one frame do not pay a thread wake-up each. Bounded by time, not rounds: a round
    // of spinning lasts far longer on a loaded machine, and every worker spinning through the
    // idle rest of a frame is processor time taken from everything else.
    private const long SpinMicrosecondsBeforeSleep = 300;

    // PERF: two spinning workers catch the next job of the frame at once and wake the others as
    // it needs them; the rest only spin briefly, so a frame's idle tail does not keep the whole
    // pool busy.
    private const int LongSpinners = 2;
    private const long ShortSpinMicroseconds = 20;
    private const int RoundsBetweenClockReads = 16;

    private const long ShortJobMicroseconds = 20;

    private const long WaitSpinMicroseconds = 200;

    // PERF: the queue is guarded by a spin lock, not a monitor: with every worker polling it,
    // a monitor parks the losers in the kernel and a job then waits for them to wake.
    private static int _queueLock;
    private static JobRecord[] _tickets = new JobRecord[256];
    private static int _head;
    private static int _count;
    private static readonly SemaphoreSlim _wake = new(0);
    private static int _sleeping;
    private static int _wakeDebt;
    private static int _waking;
    private static int _spinners;
    private static int _deferred;
    private static int _running;
    private static int _peakRunning;
    private static long _busyTicks;
    private static long _wakes;
    private static readonly Thread[] _workers = StartWorkers();

    static JobScheduler() => StaticState.RegisterReset(() =>
    {
        WaitUntilIdle();
        ResetActivity();
    });

    public static int WorkerCount => _workers.Length;

    /// <summary>A job expected to take less than this on one thread is not worth waking a worker for.</summary>
    public static long ShortJobTicks { get; } = ShortJobMicroseconds * WallClock.TicksPerSecond / 1_000_000;

    public static JobActivity Activity => new(Volatile.Read(ref _peakRunning), Interlocked.Read(ref _busyTicks), Interlocked.Read(ref _wakes));

    public static void ResetActivity()
    {
        Volatile.Write(ref _peakRunning, Volatile.Read(ref _running));
        Interlocked.Exchange(ref _busyTicks, 0);
        Interlocked.Exchange(ref _wakes, 0);
    }

    /// <summary>
    /// Queues tickets for a record and asks for up to <paramref name="helpers"/> sleeping workers:
    /// as many as the job could use, so they are spinning by the time its later tickets go out.
    /// With no helpers asked for, the tickets wait for a thread that is awake anyway: a spinning
    /// worker, the thread that completes the job, or a worker woken later (see
    /// <see cref="WakeForDeferredWork"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Enqueue(JobRecord record, int tickets, int helpers)
    {
        // PERF: while a worker spins, the scheduling thread leaves the waking to it: the spinner
        // takes the first ticket and passes the wakes on, and the scheduling thread makes no
        // kernel call at all. Added before the tickets, so the spinner that takes them sees it.
        var handOver = helpers > 0 && Volatile.Read(ref _spinners) > 0;
        if (handOver)
        {
            AddWakeDebt(helpers);
        }

        SpinLock32.Enter(ref _queueLock);
        for (var i = 0; i < tickets; i++)
        {
            PushTicket(record);
        }

        SpinLock32.Exit(ref _queueLock);

        // Pairs with the sleeper's register-then-check, and with a spinner's stop-then-register:
        // either it sees the tickets or we see it.
        Interlocked.MemoryBarrier();
        if (helpers == 0)
        {
            if (Volatile.Read(ref _spinners) == 0)
            {
                Volatile.Write(ref _deferred, 1);
            }

            return;
        }

        if (Volatile.Read(ref _sleeping) == 0 || (handOver && Volatile.Read(ref _spinners) > 0))
        {
            return;
        }

        RequestWakes(handOver ? 0 : helpers);
    }

    /// <summary>
    /// Wakes a worker for tickets queued without one (short jobs), if any are still waiting:
    /// called where a thread shows it will not run them itself soon.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WakeForDeferredWork()
    {
        if (Volatile.Read(ref _deferred) == 0 || Interlocked.Exchange(ref _deferred, 0) == 0)
        {
            return;
        }

        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref _count) > 0 && Volatile.Read(ref _sleeping) > 0 && Volatile.Read(ref _spinners) == 0)
        {
            RequestWakes(0);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WaitFor(JobRecord? record, int version)
    {
        if (record == null)
        {
            return;
        }

        // PERF: the waiting thread first spins without giving up its processor: a yield on a
        // loaded machine lets other programs run in its place, and it comes back well after the
        // job is done (CollisionBenchmarks).
        var spinner = default(SpinWait);
        var patientUntil = 0L;
        var rounds = 0;
        while (!record.IsFinished(version))
        {
            if (TryTakeTicket(out var ticket))
            {
                Run(ticket);
                spinner = default;
                patientUntil = 0;
                continue;
            }

            if (patientUntil == 0)
            {
                patientUntil = WallClock.GetTimestamp() + (WaitSpinMicroseconds * WallClock.TicksPerSecond / 1_000_000);
            }

            if (patientUntil > 0 && (++rounds % RoundsBetweenClockReads != 0 || WallClock.GetTimestamp() < patientUntil))
            {
                Thread.SpinWait(8);
            }
            else
            {
                patientUntil = -1;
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
                PassOnHandedOverWakes();
                Run(ticket);
            }
        }
    }

    /// <summary>
    /// Every ticket runs through here, on a worker or on a thread that waits, so the activity
    /// counts each thread doing job work. PERF: a few interlocked operations per ticket, and a
    /// job hands out at most one ticket per thread.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Run(JobRecord ticket)
    {
        var running = Interlocked.Increment(ref _running);
        var peak = Volatile.Read(ref _peakRunning);
        while (running > peak && Interlocked.CompareExchange(ref _peakRunning, running, peak) != peak)
        {
            peak = Volatile.Read(ref _peakRunning);
        }

        var start = WallClock.GetTimestamp();
        var end = start;
        try
        {
            end = ticket.RunTicket();
        }
        finally
        {
            Interlocked.Add(ref _busyTicks, (end == start ? WallClock.GetTimestamp() : end) - start);
            Interlocked.Decrement(ref _running);
        }
    }

    private static bool SpinForTicket(out JobRecord ticket)
    {
        var window = Interlocked.Increment(ref _spinners) <= LongSpinners ? SpinMicrosecondsBeforeSleep : ShortSpinMicroseconds;
        var deadline = WallClock.GetTimestamp() + (window * WallClock.TicksPerSecond / 1_000_000);
        try
        {
            for (var round = 1; ; round++)
            {
                Thread.SpinWait(8);
                if (TryTakeTicket(out ticket))
                {
                    return true;
                }

                if (round % RoundsBetweenClockReads == 0 && WallClock.GetTimestamp() > deadline)
                {
                    ticket = null!;
                    return false;
                }
            }
        }
        finally
        {
            Interlocked.Decrement(ref _spinners);
        }
    }

    /// <summary>
    /// Sleeps until a waker picks this worker. A worker that finds tickets after registering
    /// takes itself off the sleepers again; if a waker already claimed it, it takes the wake
    /// that was meant for it, so no wake is lost and none is left over.
    /// </summary>
    private static bool SleepForTicket(out JobRecord ticket)
    {
        Interlocked.Increment(ref _sleeping);
        if (Volatile.Read(ref _count) == 0 || ClaimSleepers(1) == 0)
        {
            _wake.Wait();
            PassOnWakes();
        }

        return TryTakeTicket(out ticket);
    }

    /// <summary>
    /// PERF: the thread that schedules a job wakes one sleeper and goes straight on to run the
    /// job's batches itself; that worker wakes the rest the job asked for. Waking every helper
    /// from the scheduling thread costs it a kernel call per worker, and the woken workers then
    /// queue on the semaphore's lock in front of it. While a woken worker is on its way, further
    /// requests only add to what it will wake.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RequestWakes(int helpers)
    {
        AddWakeDebt(helpers);
        if (Interlocked.CompareExchange(ref _waking, 1, 0) != 0)
        {
            return;
        }

        if (ClaimSleepers(1) == 0)
        {
            Volatile.Write(ref _waking, 0);
            return;
        }

        AddWakeDebt(-1);
        Release(1);
    }

    /// <summary>Run by a worker as it wakes: wakes the other workers asked for meanwhile, all with one release.</summary>
    private static void PassOnWakes()
    {
        // Cleared before the debt is read, so a request that saw a waker on its way has its
        // debt read here, and one that comes after wakes a sleeper itself.
        Volatile.Write(ref _waking, 0);
        Interlocked.MemoryBarrier();
        var debt = Interlocked.Exchange(ref _wakeDebt, 0);
        var claimed = debt > 0 ? ClaimSleepers(debt) : 0;
        if (claimed > 0)
        {
            Release(claimed);
        }
    }

    /// <summary>A worker that took a ticket wakes the helpers the scheduling thread left to it.</summary>
    private static void PassOnHandedOverWakes()
    {
        if (Volatile.Read(ref _wakeDebt) == 0 || Volatile.Read(ref _sleeping) == 0)
        {
            return;
        }

        var debt = Interlocked.Exchange(ref _wakeDebt, 0);
        var claimed = debt > 0 ? ClaimSleepers(debt) : 0;
        if (claimed > 0)
        {
            Release(claimed);
        }
    }

    private static void Release(int workers)
    {
        Interlocked.Add(ref _wakes, workers);
        _wake.Release(workers);
    }

    /// <summary>Takes up to <paramref name="wanted"/> sleepers off the count; each one taken is owed one release.</summary>
    private static int ClaimSleepers(int wanted)
    {
        while (true)
        {
            var sleeping = Volatile.Read(ref _sleeping);
            var claimed = Math.Min(sleeping, wanted);
            if (claimed <= 0 || Interlocked.CompareExchange(ref _sleeping, sleeping - claimed, sleeping) == sleeping)
            {
                return Math.Max(0, claimed);
            }
        }
    }

    private static void AddWakeDebt(int change)
    {
        while (true)
        {
            var debt = Volatile.Read(ref _wakeDebt);
            var next = Math.Clamp(debt + change, 0, _workers.Length);
            if (next == debt || Interlocked.CompareExchange(ref _wakeDebt, next, debt) == debt)
            {
                return;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        if (found && _count == 0)
        {
            Volatile.Write(ref _deferred, 0);
        }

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
