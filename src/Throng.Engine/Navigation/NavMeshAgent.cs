using System.Numerics;
using System.Runtime.InteropServices;

namespace Throng.Engine.Navigation;

/// <summary>
/// A scene object that walks the active navigation mesh. Its agent lives in the crowd as value
/// data; after each navigation step the agent's position and facing are written back to the
/// transform, so everything later in the frame sees this frame's positions.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private static readonly List<NavMeshAgent?> _byId = [];
    private static readonly List<NavMeshAgent> _waiting = [];

    // Beside _byId, so the write-back after each step walks the transforms without the agents.
    private static readonly List<Transform?> _transformById = [];
    private NavAgentSettings _settings = NavAgentSettings.Default;
    private NavCrowd? _crowd;
    private int _id = -1;

    static NavMeshAgent() => StaticState.RegisterReset(() =>
    {
        _byId.Clear();
        _transformById.Clear();
        _waiting.Clear();
    });

    public float speed
    {
        get => _settings.Speed;
        set => Change(ref _settings.Speed, value);
    }

    public float acceleration
    {
        get => _settings.Acceleration;
        set => Change(ref _settings.Acceleration, value);
    }

    public float angularSpeed
    {
        get => _settings.AngularSpeed;
        set => Change(ref _settings.AngularSpeed, value);
    }

    public float stoppingDistance
    {
        get => _settings.StoppingDistance;
        set => Change(ref _settings.StoppingDistance, value);
    }

    public float radius
    {
        get => _settings.Radius;
        set => Change(ref _settings.Radius, value);
    }

    public int areaMask
    {
        get => _settings.AreaMask;
        set
        {
            _settings.AreaMask = value;
            Push();
        }
    }

    /// <summary>Off leaves the transform's rotation to game code: the agent then writes back its position only.</summary>
    public bool updateRotation
    {
        get => _settings.UpdateRotation;
        set
        {
            _settings.UpdateRotation = value;
            Push();
        }
    }

    /// <summary>
    /// 50 by default: an agent gives way to agents with a smaller number and ignores those with a
    /// larger one. An agent at 0 among others at 50 is walked round, never pushed.
    /// </summary>
    public int avoidancePriority
    {
        get => _settings.AvoidancePriority;
        set
        {
            _settings.AvoidancePriority = value;
            Push();
        }
    }

    public bool isOnNavMesh => _crowd != null && _id >= 0;

    public bool pathPending => isOnNavMesh && _crowd!.IsPathPending(_id);

    public bool hasPath => isOnNavMesh && _crowd!.HasPath(_id);

    public float remainingDistance => isOnNavMesh ? _crowd!.GetRemainingDistance(_id) : float.PositiveInfinity;

    public Vector3 velocity => isOnNavMesh ? _crowd!.GetVelocity(_id) : Vector3.Zero;

    public NavPathStatus pathStatus => isOnNavMesh ? _crowd!.GetPathStatus(_id) : NavPathStatus.Invalid;

    /// <summary>Setting it asks for a path; the agent keeps its old path until the new one is found.</summary>
    public Vector3 destination
    {
        get => isOnNavMesh ? _crowd!.GetDestination(_id) : transform.position;
        set => SetDestination(value);
    }

    internal int AgentId => _id;

    public bool SetDestination(Vector3 target) => isOnNavMesh && _crowd!.SetDestination(_id, target);

    public void ResetPath()
    {
        if (isOnNavMesh)
        {
            _crowd!.ResetPath(_id);
        }
    }

    /// <summary>Puts the agent at the mesh point nearest to position, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!isOnNavMesh)
        {
            transform.position = position;
            return false;
        }

        var warped = _crowd!.Warp(_id, position);
        if (warped)
        {
            transform.position = _crowd.GetPosition(_id);
        }

        return warped;
    }

    /// <summary>
    /// Moves by an offset along the mesh, sliding along its edges; never off it. The move over
    /// this frame becomes the agent's velocity and facing, which others' avoidance reads.
    /// </summary>
    public void Move(Vector3 offset)
    {
        if (isOnNavMesh)
        {
            _crowd!.Move(_id, offset, Time.deltaTime);
            WriteToTransform(_crowd);
        }
    }

    internal static void JoinWaitingAgents()
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            _waiting[i].Join();
        }

        _waiting.Clear();
    }

    internal static void LeaveAll()
    {
        foreach (var agent in _byId)
        {
            if (agent != null)
            {
                agent.Leave();
                _waiting.Add(agent);
            }
        }
    }

    /// <summary>
    /// Writes the stepped poses of crowd slots from..to back to the transforms of their agents,
    /// if the crowd is the active one (the one whose agents these are).
    /// </summary>
    internal static void WriteSteppedPoses(NavCrowd crowd, int from, int to)
    {
        if (crowd != NavMeshSurface.ActiveCrowd)
        {
            return;
        }

        // PERF: the step has worked out every pose; here each transform only takes its copy,
        // its pool parent's placement worked out once for the whole run of siblings.
        var poses = crowd.SteppedPoses;
        var transforms = CollectionsMarshal.AsSpan(_transformById);
        var count = Math.Min(Math.Min(transforms.Length, poses.Count), to);
        var parent = default(Transform.ParentPlacement);
        for (var id = from; id < count; id++)
        {
            var transform = transforms[id];
            if (transform == null || !poses.Active[id])
            {
                continue;
            }

            if (poses.Settings[id].UpdateRotation)
            {
                transform.SetPositionAndRotation(poses.Position[id], poses.Rotation[id], ref parent);
            }
            else
            {
                transform.SetPosition(poses.Position[id], ref parent);
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (NavMeshSurface.ActiveCrowd == null)
        {
            _waiting.Add(this);
            return;
        }

        Join();
    }

    protected internal override void OnDisable()
    {
        _waiting.Remove(this);
        Leave();
    }

    private void Join()
    {
        var crowd = NavMeshSurface.ActiveCrowd;
        if (crowd == null || _id >= 0)
        {
            return;
        }

        var id = crowd.AddAgent(transform.position, _settings);
        if (id < 0)
        {
            return;
        }

        _crowd = crowd;
        _id = id;
        while (_byId.Count <= id)
        {
            _byId.Add(null);
            _transformById.Add(null);
        }

        _byId[id] = this;
        _transformById[id] = transform;
        transform.position = crowd.GetPosition(id);
    }

    private void Leave()
    {
        if (_crowd != null && _id >= 0)
        {
            _crowd.RemoveAgent(_id);
            if (_id < _byId.Count)
            {
                _byId[_id] = null;
                _transformById[_id] = null;
            }
        }

        _crowd = null;
        _id = -1;
    }

    private void WriteToTransform(NavCrowd crowd)
    {
        if (_settings.UpdateRotation)
        {
            transform.SetPositionAndRotation(crowd.GetPosition(_id), crowd.GetRotation(_id));
        }
        else
        {
            transform.position = crowd.GetPosition(_id);
        }
    }

    private void Change(ref float field, float value)
    {
        field = value;
        Push();
    }

    private void Push()
    {
        if (isOnNavMesh)
        {
            _crowd!.Settings(_id) = _settings;
        }
    }
}
