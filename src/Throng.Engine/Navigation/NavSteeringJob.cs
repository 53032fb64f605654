using System.Numerics;
using Throng.Engine.Jobs;

namespace Throng.Engine.Navigation;

/// <summary>
/// Steers and moves the crowd's agents over its pinned arrays, a batch of them at a time. An
/// agent reads only the state of the previous step and writes only its own next state (and its
/// own corner index, repath flag and drive), so batches may run on any threads with the same
/// result as on one. Each index of the job takes the next batch nobody has taken yet; the
/// crowd's own thread takes batches the same way, so the job has as many indices as batches
/// and some of them find none left.
/// </summary>
internal unsafe struct NavSteeringJob : IParallelJob
{
    private const int MaxNeighbours = 8;
    private const float MaxLookAhead = 1.5f;
    private const float ComfortFactor = 1.15f;
    private const float DodgeStrength = 2f;

    public NavMeshView Mesh;
    public NavNeighbourView Neighbours;
    public float DeltaTime;
    public float MaxRadius;
    public float PredictionTime;
    public int Count;
    public int BatchSize;
    public int Batches;

    /// <summary>What <see cref="BatchDone"/> holds for a batch finished in this step.</summary>
    public int Stamp;
    public int* BatchClaim;
    public int* BatchDone;
    public NavAgentSettings* Settings;
    public bool* Active;
    public NavDrive* Drive;
    public Vector2* Position, Velocity, Facing;
    public int* Polygon;
    public Vector2* NextPosition, NextVelocity, NextFacing;
    public int* NextPolygon;
    public Vector2* Corners;
    public int* CornerCount;
    public int* CornerIndex;
    public bool* Truncated;
    public bool* NeedsRepath;
    public Vector3* PosePosition;
    public Quaternion* PoseRotation;

    public void Execute(int index) => SteerNextBatch();

    /// <summary>Takes the next batch and steers it; false when every batch is taken.</summary>
    public bool SteerNextBatch()
    {
        var batch = Interlocked.Increment(ref *BatchClaim) - 1;
        if (batch >= Batches)
        {
            return false;
        }

        var end = Math.Min(Count, (batch + 1) * BatchSize);
        for (var i = batch * BatchSize; i < end; i++)
        {
            SteerAgent(i);
        }

        Volatile.Write(ref BatchDone[batch], Stamp);
        return true;
    }

    private void SteerAgent(int i)
    {
        Advance(i);

        // The world pose the agent's transform takes, worked out here so the write-back on the
        // main thread is a copy.
        PosePosition[i] = NavGeometry.ToWorld(NextPosition[i]);

        // The rotation always stands for the facing (every change of facing between steps sets
        // both), so a facing kept to the bit keeps its rotation: an agent standing still, as
        // most do once gathered at their goal, skips an arctangent and three sines and cosines.
        if (!SameBits(NextFacing[i], Facing[i]))
        {
            PoseRotation[i] = NavCrowd.YawRotation(NextFacing[i]);
        }
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private void Advance(int i)
    {
        if (Active[i] && Drive[i] != NavDrive.Moved)
        {
            Steer(i);
            Drive[i] = NavDrive.Steered;
            return;
        }

        // Standing out, or moved by game code since the last step: the move already placed it.
        if (Active[i])
        {
            Drive[i] = NavDrive.WasMoved;
        }

        NextPosition[i] = Position[i];
        NextVelocity[i] = Active[i] ? Velocity[i] : Vector2.Zero;
        NextFacing[i] = Facing[i];
        NextPolygon[i] = Polygon[i];
    }

    private void Steer(int i)
    {
        ref readonly var settings = ref Settings[i];
        var deltaTime = DeltaTime;
        var position = Position[i];

        // Let go after a move: it stops where the move left it rather than gliding on.
        var velocity = Drive[i] == NavDrive.WasMoved ? Vector2.Zero : Velocity[i];
        var desired = FollowPath(i, position, settings) + Avoid(i, position, velocity, settings);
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
        var moved = Mesh.MoveAlongSurface(Polygon[i], position, velocity * deltaTime, settings.AreaMask, out var polygon);
        NextPosition[i] = moved;
        NextPolygon[i] = polygon;
        NextVelocity[i] = (moved - position) / deltaTime;
        NextFacing[i] = settings.UpdateRotation ? Turn(Facing[i], velocity, settings.AngularSpeed * MathF.PI / 180f * deltaTime) : Facing[i];
    }

    /// <summary>The velocity that walks the path: full speed to each corner, braking into the last.</summary>
    private Vector2 FollowPath(int i, Vector2 position, in NavAgentSettings settings)
    {
        var count = CornerCount[i];
        if (count == 0)
        {
            return Vector2.Zero;
        }

        var corners = new ReadOnlySpan<Vector2>(Corners + (i * NavCrowd.MaxCorners), count);
        var index = CornerIndex[i];
        var reach = MathF.Max(settings.Radius, 0.1f);
        while (index < count - 1 && Vector2.DistanceSquared(position, corners[index]) < reach * reach)
        {
            index++;
        }

        CornerIndex[i] = index;
        var toCorner = corners[index] - position;
        var distance = toCorner.Length();
        if (index < count - 1)
        {
            return toCorner * (settings.Speed / MathF.Max(distance, 1e-5f));
        }

        if (distance <= MathF.Max(settings.StoppingDistance, 1e-3f))
        {
            NeedsRepath[i] = Truncated[i];
            return Vector2.Zero;
        }

        var speed = settings.Speed;
        if (settings.AutoBraking)
        {
            var brake = settings.Acceleration * DeltaTime;
            speed = MathF.Min(speed, MathF.Sqrt((brake * brake) + (2f * settings.Acceleration * MathF.Max(0f, distance - settings.StoppingDistance))) - brake);
        }

        speed = MathF.Min(speed, distance / DeltaTime);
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
        var range = settings.Radius + MaxRadius + MathF.Min(settings.Speed * PredictionTime, MaxLookAhead);
        var found = Neighbours.FindNearest(position, i, range, neighbours, distances);
        var push = Vector2.Zero;
        var horizon = MathF.Max(PredictionTime, 1e-3f);
        for (var n = 0; n < found; n++)
        {
            var slot = neighbours[n];
            var other = Neighbours.TraitsAt(slot);
            var share = GiveWayShare(settings.AvoidancePriority, other.AvoidancePriority);
            if (share == 0f)
            {
                continue;
            }

            var offset = Neighbours.PositionAt(slot) - position;
            var distance = MathF.Sqrt(distances[n]);
            var combined = settings.Radius + other.Radius;
            if (distance < combined)
            {
                var away = distance > 1e-5f ? -offset / distance : Sideways(i, Neighbours.AgentAt(slot));
                push += away * (settings.Speed * (combined - distance) / combined * share);
                continue;
            }

            var closing = velocity - Neighbours.VelocityAt(slot);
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

            var dodge = missDistance > 1e-5f ? -miss / missDistance : Vector2.Normalize(new Vector2(-closing.Y, closing.X));
            push += dodge * (settings.Speed * DodgeStrength * (1f - (time / horizon)) * share);
        }

        return push;
    }

    /// <summary>
    /// Equals dodge each their own way, so each needs only its part of the sidestep; giving way
    /// to a more important agent, which will not budge, takes the whole of it.
    /// </summary>
    private static float GiveWayShare(int own, int other) => own == other ? 1f : own > other ? 2f : 0f;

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
