using Throng.Engine.Jobs;
using Throng.Engine.Profiling;

namespace Throng.Engine.Navigation;

public sealed partial class NavCrowd
{
    // About one agent's personal space: the nearest eight of a packed crowd lie within a ring or two.
    private const float NeighbourCellSize = 1f;
    private const int SteeringBatchSize = 128;

    private static readonly ProfilerMarker _pathsMarker = new("NavCrowd.Paths");
    private static readonly ProfilerMarker _steeringMarker = new("NavCrowd.Steering");

    /// <summary>
    /// Serves queued paths within the iteration budget, then steers and moves every agent.
    /// Agents read only the state of the previous step and write only their own next state,
    /// so the steering runs as a parallel job with the same result as on one thread.
    /// </summary>
    public void Step(float deltaTime)
    {
        using (_pathsMarker.Auto())
        {
            _queue.Update();
        }

        if (deltaTime <= 0f || _count == 0)
        {
            return;
        }

        using var steering = _steeringMarker.Auto();
        _grid.Rebuild(_position.AsSpan(0, _count), _velocity.AsSpan(0, _count), _settings.AsSpan(0, _count), _active.AsSpan(0, _count));
        var job = SteeringJob(deltaTime);
        if (RunInParallel)
        {
            job.Schedule(_count, SteeringBatchSize).Complete();
        }
        else
        {
            job.Run(_count);
        }

        (_position, _nextPosition) = (_nextPosition, _position);
        (_velocity, _nextVelocity) = (_nextVelocity, _velocity);
        (_facing, _nextFacing) = (_nextFacing, _facing);
        (_polygon, _nextPolygon) = (_nextPolygon, _polygon);
        RequestRepaths();
    }

    private unsafe NavSteeringJob SteeringJob(float deltaTime)
    {
        var maxRadius = 0f;
        for (var i = 0; i < _count; i++)
        {
            maxRadius = _active[i] ? MathF.Max(maxRadius, _settings[i].Radius) : maxRadius;
        }

        return new NavSteeringJob
        {
            Mesh = _meshView,
            Neighbours = _grid.View,
            DeltaTime = deltaTime,
            MaxRadius = maxRadius,
            PredictionTime = AvoidancePredictionTime,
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
