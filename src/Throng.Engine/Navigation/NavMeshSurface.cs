namespace Throng.Engine.Navigation;

/// <summary>
/// The scene's navigation data: builds the mesh from its input when enabled and makes it, and
/// the crowd that walks it, the active navigation data until it is disabled. Agents enabled
/// before the data is active join as soon as it is.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private static readonly Action<NavCrowd, int, int> _writeBack = NavMeshAgent.WriteSteppedPoses;
    private static NavMeshSurface? _active;
    private NavMesh? _mesh;
    private NavCrowd? _crowd;

    static NavMeshSurface() => StaticState.RegisterReset(() => _active = null);

    /// <summary>What the mesh is built from; set before the object wakes.</summary>
    public NavMeshBuildInput? BuildInput { get; set; }

    public NavMesh? navMesh => _mesh;

    public NavCrowd? Crowd => _crowd;

    /// <summary>Milliseconds the last build took.</summary>
    public double BuildMilliseconds { get; private set; }

    /// <summary>True while this surface's data is the active one.</summary>
    public bool IsDataActive => _active == this;

    public static NavMeshSurface? Active => _active;

    public static NavMesh? ActiveMesh => _active?._mesh;

    public static NavCrowd? ActiveCrowd => _active?._crowd;

    /// <summary>True when some surface's navigation data is active.</summary>
    public static bool IsAnyDataActive => _active != null;

    protected internal override void OnEnable()
    {
        if (_mesh == null)
        {
            if (BuildInput == null)
            {
                Log.Error("NavMeshSurface::OnEnable() no build input, the scene has no navigation data!");
                return;
            }

            var started = WallClock.GetTimestamp();
            _mesh = NavMeshBuilder.Build(BuildInput);
            BuildMilliseconds = WallClock.GetElapsedTime(started).TotalMilliseconds;
            _crowd = new NavCrowd(_mesh);
        }

        _active = this;
        NavigationSettings.Apply();
        // The crowd writes its agents' poses back to their transforms as its step works them out.
        _crowd!.PoseWriter = _writeBack;
        _crowd.RegisterInPlayerLoop();
        NavMeshAgent.JoinWaitingAgents();
    }

    protected internal override void OnDisable()
    {
        if (_crowd == null)
        {
            return;
        }

        _crowd.UnregisterFromPlayerLoop();
        _crowd.PoseWriter = null;
        if (_active == this)
        {
            NavMeshAgent.LeaveAll();
            _active = null;
        }
    }
}
