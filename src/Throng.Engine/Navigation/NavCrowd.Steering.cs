using Throng.Engine.Jobs;
using Throng.Engine.Profiling;

namespace Throng.Engine.Navigation;

public sealed partial class NavCrowd
{
    // About one agent's personal space: the nearest eight of a packed crowd lie within a ring or two.
    private const float NeighbourCellSize = 1f;
    private const int SteeringBatchSize = 128;

    // The claim counter sits alone on its cache lines, away from everything the workers write.
    private const int ClaimPadding = 32;

    private const long PatientWaitMicroseconds = 200;

    private static readonly ProfilerMarker _pathsMarker = new("NavCrowd.Paths");
    private static readonly ProfilerMarker _steeringMarker = new("NavCrowd.Steering");
    private static readonly ProfilerMarker _gridMarker = new("NavCrowd.Grid");

    private readonly int[] _batchClaim = NavPinnedArray.Allocate<int>(ClaimPadding);
    private int[] _batchDone = NavPinnedArray.Allocate<int>(1);
    private int _stepStamp;

    /// <summary>
    /// Writes the stepped poses of agents from..to back to their scene objects, on the calling
    /// thread; called once for every agent slot each step, in order of id, as soon as the slots'
    /// poses are ready, and for all of them in a frame that does not step.
    /// </summary>
    internal Action<NavCrowd, int, int>? PoseWriter { get; set; }

    /// <summary>
    /// Serves queued paths within the iteration budget, then steers and moves every agent.
    /// Agents read only the state of the previous step and write only their own next state,
    /// so the steering runs as a parallel job with the same result as on one thread.
    /// </summary>
    public void Step(float deltaTime)
    {
        using (_pathsMarker.Auto())
        {
            _queue.Update(timeMoves: deltaTime > 0f);
        }

        if (deltaTime <= 0f || _count == 0)
        {
            PoseWriter?.Invoke(this, 0, _count);
            return;
        }

        using var steering = _steeringMarker.Auto();
        using (_gridMarker.Auto())
        {
            _grid.Rebuild(_position.AsSpan(0, _count), _velocity.AsSpan(0, _count), _settings.AsSpan(0, _count), _active.AsSpan(0, _count));
        }

        var job = SteeringJob(deltaTime);
        if (RunInParallel)
        {
            SteerOnWorkers(job);
        }
        else
        {
            while (job.SteerNextBatch())
            {
            }

            PoseWriter?.Invoke(this, 0, _count);
        }

        (_position, _nextPosition) = (_nextPosition, _position);
        (_velocity, _nextVelocity) = (_nextVelocity, _velocity);
        (_facing, _nextFacing) = (_nextFacing, _facing);
        (_polygon, _nextPolygon) = (_nextPolygon, _polygon);
        RequestRepaths();
    }

    /// <summary>
    /// The workers steer batch after batch while this thread writes back each finished batch in
    /// order, and steers a batch itself whenever the next one to write is not done yet.
    /// PERF: the write-back runs beside the steering instead of after it (NavCrowdGameBenchmarks).
    /// </summary>
    private void SteerOnWorkers(NavSteeringJob job)
    {
        var handle = job.Schedule(job.Batches, 1);
        var written = 0;
        var waiting = default(SpinWait);
        var patientUntil = 0L;
        try
        {
            while (written < job.Batches)
            {
                if (Volatile.Read(ref _batchDone[written]) == job.Stamp)
                {
                    PoseWriter?.Invoke(this, written * SteeringBatchSize, Math.Min(_count, (written + 1) * SteeringBatchSize));
                    written++;
                    patientUntil = 0;
                }
                else if (job.SteerNextBatch())
                {
                    patientUntil = 0;
                }
                else
                {
                    // Every batch is taken: the rest are the workers' to finish. A failed one never
                    // reports done, but its job does, and completing it rethrows the failure; a job
                    // done without one has marked every batch, which the next rounds write. The
                    // wait keeps its processor for a while, as the scheduler's own wait does (a
                    // yield on a loaded machine can hand it away for far longer than the batch
                    // takes), then now and then gives it away, to a worker waiting for one perhaps.
                    if (handle.IsCompleted)
                    {
                        handle.Complete();
                        continue;
                    }

                    if (patientUntil == 0)
                    {
                        patientUntil = WallClock.GetTimestamp() + (PatientWaitMicroseconds * WallClock.TicksPerSecond / 1_000_000);
                        waiting = default;
                    }

                    if (WallClock.GetTimestamp() < patientUntil)
                    {
                        Thread.SpinWait(8);
                    }
                    else
                    {
                        waiting.SpinOnce(sleep1Threshold: -1);
                    }
                }
            }
        }
        finally
        {
            handle.Complete();
        }
    }

    private unsafe NavSteeringJob SteeringJob(float deltaTime)
    {
        var maxRadius = 0f;
        for (var i = 0; i < _count; i++)
        {
            maxRadius = _active[i] ? MathF.Max(maxRadius, _settings[i].Radius) : maxRadius;
        }

        var batches = (_count + SteeringBatchSize - 1) / SteeringBatchSize;
        if (_batchDone.Length < batches)
        {
            _batchDone = NavPinnedArray.Allocate<int>(Math.Max(batches, _batchDone.Length * 2));
        }

        // A fresh stamp each step marks the batches done in it, so the marks are never cleared.
        _stepStamp = _stepStamp == int.MaxValue ? 1 : _stepStamp + 1;
        _batchClaim[0] = 0;
        return new NavSteeringJob
        {
            Mesh = _meshView,
            Neighbours = _grid.View,
            DeltaTime = deltaTime,
            MaxRadius = maxRadius,
            PredictionTime = AvoidancePredictionTime,
            Count = _count,
            BatchSize = SteeringBatchSize,
            Batches = batches,
            Stamp = _stepStamp,
            BatchClaim = NavPinnedArray.Pointer(_batchClaim),
            BatchDone = NavPinnedArray.Pointer(_batchDone),
            Settings = NavPinnedArray.Pointer(_settings),
            Active = NavPinnedArray.Pointer(_active),
            Drive = NavPinnedArray.Pointer(_drive),
            Position = NavPinnedArray.Pointer(_position),
            Velocity = NavPinnedArray.Pointer(_velocity),
            Facing = NavPinnedArray.Pointer(_facing),
            Polygon = NavPinnedArray.Pointer(_polygon),
            NextPosition = NavPinnedArray.Pointer(_nextPosition),
            NextVelocity = NavPinnedArray.Pointer(_nextVelocity),
            NextFacing = NavPinnedArray.Pointer(_nextFacing),
            NextPolygon = NavPinnedArray.Pointer(_nextPolygon),
            Corners = NavPinnedArray.Pointer(_corners),
            CornerCount = NavPinnedArray.Pointer(_cornerCount),
            CornerIndex = NavPinnedArray.Pointer(_cornerIndex),
            Truncated = NavPinnedArray.Pointer(_truncated),
            NeedsRepath = NavPinnedArray.Pointer(_needsRepath),
            PosePosition = NavPinnedArray.Pointer(_posePosition),
            PoseRotation = NavPinnedArray.Pointer(_poseRotation),
        };
    }
}
