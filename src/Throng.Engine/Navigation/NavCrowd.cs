using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Every agent walking one navigation mesh, kept as value arrays indexed by agent id. The
/// per-object agent component reads and writes its agent through these methods; <see cref="Step"/>
/// moves them all. Main thread only, except the steering, which Step runs as a parallel job.
/// </summary>
public sealed partial class NavCrowd
{
    public const float DefaultAvoidancePredictionTime = 1f;
    private const int InitialCapacity = 64;

    private readonly NavMesh _mesh;
    private readonly NavMeshPathQueue _queue;
    private readonly NavNeighbourGrid _grid;
    private readonly NavMeshView _meshView;
    private readonly Action _frameStep;
    private int[] _free = new int[InitialCapacity];
    private int _freeCount;
    private int _count;
    private bool[] _active = [];
    private NavDrive[] _drive = [];
    private NavAgentSettings[] _settings = [];
    private Vector2[] _position = [];
    private Vector2[] _velocity = [];
    private Vector2[] _facing = [];
    private int[] _polygon = [];
    private Vector2[] _nextPosition = [];
    private Vector2[] _nextVelocity = [];
    private Vector2[] _nextFacing = [];
    private int[] _nextPolygon = [];
    private Vector3[] _posePosition = [];
    private Quaternion[] _poseRotation = [];

    public NavCrowd(NavMesh mesh)
    {
        _mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        _queue = new NavMeshPathQueue(mesh, this) { MaxCorners = SearchCornerLimit };
        _meshView = mesh.View;
        _grid = new NavNeighbourGrid(NavGeometry.ToMap(mesh.Bounds.Min), NavGeometry.ToMap(mesh.Bounds.Max), NeighbourCellSize);
        _frameStep = () => Step(Time.deltaTime);
        Resize(InitialCapacity);
    }

    public NavMesh Mesh => _mesh;

    /// <summary>How far ahead, in seconds, agents look for collisions with each other.</summary>
    public float AvoidancePredictionTime { get; set; } = DefaultAvoidancePredictionTime;

    /// <summary>
    /// Search iterations each of the <see cref="NavMeshPathQueue.LaneCount"/> search lanes may
    /// spend in a frame; the lanes run side by side on the workers.
    /// </summary>
    public int PathfindingIterationsPerFrame
    {
        get => _queue.IterationsPerFrame;
        set => _queue.IterationsPerFrame = Math.Max(1, value);
    }

    /// <summary>Half-extents of the box in which warps and destinations are snapped to the mesh.</summary>
    public Vector3 SampleExtents { get; set; } = new(5f, 5f, 5f);

    /// <summary>Off runs the steering and the path searches on the calling thread alone (for comparison and debugging).</summary>
    public bool RunInParallel
    {
        get => _queue.RunInParallel;
        set => _queue.RunInParallel = value;
    }

    public int AgentCount => _count - _freeCount;

    /// <summary>Path requests not answered yet.</summary>
    public int PendingPathCount => _queue.Count;

    /// <summary>
    /// Adds an agent at the mesh point nearest to position. Returns its id, or -1 with a warning
    /// when no mesh lies within <see cref="SampleExtents"/>.
    /// </summary>
    public int AddAgent(Vector3 position, NavAgentSettings settings)
    {
        var hit = _mesh.FindNearestPoint(position, SampleExtents, _mesh.AgentTypeId, settings.AreaMask);
        if (!hit.Hit)
        {
            Log.Warning($"NavCrowd::AddAgent() No navigation mesh near {position}");
            return -1;
        }

        var id = _freeCount > 0 ? _free[--_freeCount] : _count++;
        if (id >= _active.Length)
        {
            Resize(_active.Length * 2);
        }

        _active[id] = true;
        _settings[id] = settings;
        _position[id] = NavGeometry.ToMap(hit.Position);
        _polygon[id] = hit.Polygon;
        _velocity[id] = Vector2.Zero;
        _facing[id] = Vector2.UnitY;
        _drive[id] = NavDrive.Steered;
        ForgetPath(id);
        KeepPose(id);
        return id;
    }

    public void RemoveAgent(int id)
    {
        Check(id);
        _active[id] = false;
        _drive[id] = NavDrive.Steered;
        ForgetPath(id);
        if (_freeCount == _free.Length)
        {
            Array.Resize(ref _free, _free.Length * 2);
        }

        _free[_freeCount++] = id;
    }

    public bool IsAgent(int id) => id >= 0 && id < _count && _active[id];

    /// <summary>The agent's settings, writable in place (speed, radius, …).</summary>
    public ref NavAgentSettings Settings(int id)
    {
        Check(id);
        return ref _settings[id];
    }

    public Vector3 GetPosition(int id)
    {
        Check(id);
        return NavGeometry.ToWorld(_position[id]);
    }

    public Vector3 GetVelocity(int id)
    {
        Check(id);
        return NavGeometry.ToWorld(_velocity[id]);
    }

    /// <summary>The way the agent faces: it turns toward its velocity at its angular speed.</summary>
    public Quaternion GetRotation(int id)
    {
        Check(id);
        return YawRotation(_facing[id]);
    }

    /// <summary>
    /// Where the last step left every agent slot, as <see cref="GetPosition"/> and <see cref="GetRotation"/>
    /// said then: worked out by the step's jobs, so writing them back is a copy. A slot counts only while active.
    /// </summary>
    internal SteppedPoseView SteppedPoses => new(_active.AsSpan(0, _count), _settings.AsSpan(0, _count), _posePosition.AsSpan(0, _count), _poseRotation.AsSpan(0, _count));

    internal static Quaternion YawRotation(Vector2 facing) => Quaternion.CreateFromYawPitchRoll(MathF.Atan2(facing.X, facing.Y), 0f, 0f);

    /// <summary>Moves the agent to the mesh point nearest to position and drops its path; false when none is near.</summary>
    public bool Warp(int id, Vector3 position)
    {
        Check(id);
        var hit = _mesh.FindNearestPoint(position, SampleExtents, _mesh.AgentTypeId, _settings[id].AreaMask);
        if (!hit.Hit)
        {
            return false;
        }

        _position[id] = NavGeometry.ToMap(hit.Position);
        _polygon[id] = hit.Polygon;
        _velocity[id] = Vector2.Zero;
        _drive[id] = NavDrive.Steered;
        ForgetPath(id);
        KeepPose(id);
        return true;
    }

    /// <summary>
    /// Moves by offset over the mesh at once, sliding along walls; never leaves the mesh. The move
    /// over deltaTime becomes the agent's velocity and its facing, so others' avoidance sees it
    /// coming; the next step keeps the agent where the move put it instead of steering it too.
    /// </summary>
    public void Move(int id, Vector3 offset, float deltaTime)
    {
        Check(id);
        var from = _position[id];
        var moved = _meshView.MoveAlongSurface(_polygon[id], from, NavGeometry.ToMap(offset), _settings[id].AreaMask, out var polygon);
        _position[id] = moved;
        _polygon[id] = polygon;
        var step = moved - from;
        _velocity[id] = deltaTime > 0f ? step / deltaTime : Vector2.Zero;
        if (step.LengthSquared() > 1e-10f)
        {
            _facing[id] = Vector2.Normalize(step);
        }

        _drive[id] = NavDrive.Moved;
        KeepPose(id);
    }

    /// <summary>Hooks <see cref="Step"/> into the navigation stage of every frame.</summary>
    public void RegisterInPlayerLoop(int order = 0) => PlayerLoop.Register(FrameStage.Navigation, _frameStep, order);

    public void UnregisterFromPlayerLoop() => PlayerLoop.Unregister(FrameStage.Navigation, _frameStep);

    private void Check(int id)
    {
        if (!IsAgent(id))
        {
            throw new ArgumentException($"No agent with id {id}.", nameof(id));
        }
    }

    /// <summary>The pose follows a change made between steps too, so a frame without a step writes back the agent as it stands.</summary>
    private void KeepPose(int id)
    {
        _posePosition[id] = NavGeometry.ToWorld(_position[id]);
        _poseRotation[id] = YawRotation(_facing[id]);
    }

    private void Resize(int capacity)
    {
        NavPinnedArray.Resize(ref _active, capacity);
        NavPinnedArray.Resize(ref _settings, capacity);
        NavPinnedArray.Resize(ref _position, capacity);
        NavPinnedArray.Resize(ref _velocity, capacity);
        NavPinnedArray.Resize(ref _facing, capacity);
        NavPinnedArray.Resize(ref _polygon, capacity);
        NavPinnedArray.Resize(ref _nextPosition, capacity);
        NavPinnedArray.Resize(ref _nextVelocity, capacity);
        NavPinnedArray.Resize(ref _nextFacing, capacity);
        NavPinnedArray.Resize(ref _nextPolygon, capacity);
        NavPinnedArray.Resize(ref _drive, capacity);
        NavPinnedArray.Resize(ref _posePosition, capacity);
        NavPinnedArray.Resize(ref _poseRotation, capacity);
        ResizePaths(capacity);
    }
}
