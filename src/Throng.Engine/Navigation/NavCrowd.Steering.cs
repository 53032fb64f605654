using System.Numerics;

namespace Throng.Engine.Navigation;

public sealed partial class NavCrowd : INavRangeBody
{
    private const int MaxNeighbours = 8;
    // About one agent's personal space: the nearest eight of a packed crowd lie within a ring or two.
    private const float NeighbourCellSize = 1f;
    private const float MaxLookAhead = 1.5f;
    private const int SteeringBatchSize = 128;
    private const float ComfortFactor = 1.15f;
    private const float DodgeStrength = 2f;

    private float _stepDeltaTime;
    private float _maxRadius;

    /// <summary>
    /// Serves queued paths within the iteration budget, then steers and moves every agent.
    /// Agents read only the state of the previous step and write only their own next state,
    /// so the steering runs over ranges on several threads with the same result as on one.
    /// </summary>
    public void Step(float deltaTime)
    {
        _queue.Update();
        if (deltaTime <= 0f || _count == 0)
        {
            return;
        }

        _maxRadius = 0f;
        for (var i = 0; i < _count; i++)
        {
            _maxRadius = _active[i] ? MathF.Max(_maxRadius, _settings[i].Radius) : _maxRadius;
        }

        _grid.Rebuild(_position.AsSpan(0, _count), _active.AsSpan(0, _count));
        _stepDeltaTime = deltaTime;
        if (RunInParallel)
        {
            NavParallelRanges.Shared.Run(this, _count, SteeringBatchSize);
        }
        else
        {
            ((INavRangeBody)this).Execute(0, _count);
        }

        (_position, _nextPosition) = (_nextPosition, _position);
        (_velocity, _nextVelocity) = (_nextVelocity, _velocity);
        (_facing, _nextFacing) = (_nextFacing, _facing);
        (_polygon, _nextPolygon) = (_nextPolygon, _polygon);
        RequestRepaths();
    }

    void INavRangeBody.Execute(int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            if (_active[i])
            {
                Steer(i, _stepDeltaTime);
            }
            else
            {
                _nextPosition[i] = _position[i];
                _nextVelocity[i] = Vector2.Zero;
                _nextFacing[i] = _facing[i];
                _nextPolygon[i] = _polygon[i];
            }
        }
    }

    private void Steer(int i, float deltaTime)
    {
        ref readonly var settings = ref _settings[i];
        var position = _position[i];
        var velocity = _velocity[i];
        var desired = FollowPath(i, position, settings, deltaTime) + Avoid(i, position, velocity, settings);
        var speed = desired.Length();
        if (speed > settings.Speed)
        {
            desired *= settings.Speed / speed;
        }

        var change = desired - velocity;
        var maxChange = settings.Acceleration * deltaTime;
        var changeLength = change.Length();
        if (changeLength > maxChange)
        {
            change *= maxChange / changeLength;
        }

        velocity += change;
        var moved = _mesh.MoveAlongSurface(_polygon[i], position, velocity * deltaTime, settings.AreaMask, out var polygon);
        _nextPosition[i] = moved;
        _nextPolygon[i] = polygon;
        _nextVelocity[i] = (moved - position) / deltaTime;
        _nextFacing[i] = Turn(_facing[i], velocity, settings.AngularSpeed * MathF.PI / 180f * deltaTime);
    }

    /// <summary>The velocity that walks the path: full speed to each corner, braking into the last.</summary>
    private Vector2 FollowPath(int i, Vector2 position, in NavAgentSettings settings, float deltaTime)
    {
        var count = _cornerCount[i];
        if (count == 0)
        {
            return Vector2.Zero;
        }

        var corners = _corners.AsSpan(i * MaxCorners, count);
        var index = _cornerIndex[i];
        var reach = MathF.Max(settings.Radius, 0.1f);
        while (index < count - 1 && Vector2.DistanceSquared(position, corners[index]) < reach * reach)
        {
            index++;
        }

        _cornerIndex[i] = index;
        var toCorner = corners[index] - position;
        var distance = toCorner.Length();
        if (index < count - 1)
        {
            return toCorner * (settings.Speed / MathF.Max(distance, 1e-5f));
        }

        if (distance <= MathF.Max(settings.StoppingDistance, 1e-3f))
        {
            _needsRepath[i] = _truncated[i];
            return Vector2.Zero;
        }

        var speed = settings.Speed;
        if (settings.AutoBraking)
        {
            speed = MathF.Min(speed, MathF.Sqrt(2f * settings.Acceleration * MathF.Max(0f, distance - settings.StoppingDistance)));
        }

        speed = MathF.Min(speed, distance / deltaTime);
        return toCorner * (speed / distance);
    }

    /// <summary>
    /// Pushes away from the nearest neighbours that overlap now or will come too close within the
    /// prediction time, the sooner the harder.
    /// </summary>
    private Vector2 Avoid(int i, Vector2 position, Vector2 velocity, in NavAgentSettings settings)
    {
        Span<int> neighbours = stackalloc int[MaxNeighbours];
        Span<float> distances = stackalloc float[MaxNeighbours];
        var found = GatherNeighbours(i, position, settings, neighbours, distances);
        var push = Vector2.Zero;
        var horizon = MathF.Max(AvoidancePredictionTime, 1e-3f);
        for (var n = 0; n < found; n++)
        {
            var j = neighbours[n];
            var offset = _position[j] - position;
            var distance = MathF.Sqrt(distances[n]);
            var combined = settings.Radius + _settings[j].Radius;
            if (distance < combined)
            {
                var away = distance > 1e-5f ? -offset / distance : Sideways(i, j);
                push += away * (settings.Speed * (combined - distance) / combined);
                continue;
            }

            var closing = velocity - _velocity[j];
            var closingSquared = closing.LengthSquared();
            if (closingSquared < 1e-6f)
            {
                continue;
            }

            var time = Vector2.Dot(offset, closing) / closingSquared;
            if (time <= 0f || time > horizon)
            {
                continue;
            }

            var miss = offset - (closing * time);
            var missDistance = miss.Length();
            if (missDistance >= combined * ComfortFactor)
            {
                continue;
            }

            // Both agents dodge, each its own way, so each needs only part of the sidestep.
            var dodge = missDistance > 1e-5f ? -miss / missDistance : Vector2.Normalize(new Vector2(-closing.Y, closing.X));
            push += dodge * (settings.Speed * DodgeStrength * (1f - (time / horizon)));
        }

        return push;
    }

    private int GatherNeighbours(int i, Vector2 position, in NavAgentSettings settings, Span<int> neighbours, Span<float> distances)
    {
        var range = settings.Radius + _maxRadius + MathF.Min(settings.Speed * AvoidancePredictionTime, MaxLookAhead);
        return _grid.FindNearest(position, i, range, neighbours, distances);
    }

    /// <summary>Two agents on the very same spot part in opposite directions fixed by their ids.</summary>
    private static Vector2 Sideways(int i, int j)
    {
        var angle = ((Math.Min(i, j) * 7919) + Math.Max(i, j)) * 0.618034f * MathF.Tau;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return i < j ? direction : -direction;
    }

    private static Vector2 Turn(Vector2 facing, Vector2 velocity, float maxAngle)
    {
        if (velocity.LengthSquared() < 1e-4f)
        {
            return facing;
        }

        var target = Vector2.Normalize(velocity);
        var angle = MathF.Atan2(NavGeometry.Cross(Vector2.Zero, facing, target), Vector2.Dot(facing, target));
        var turn = Math.Clamp(angle, -maxAngle, maxAngle);
        var (sin, cos) = MathF.SinCos(turn);
        return new Vector2((facing.X * cos) - (facing.Y * sin), (facing.X * sin) + (facing.Y * cos));
    }
}
