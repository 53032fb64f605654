using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.Core;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// One crowd unit: wanders while neutral, runs after its leader once recruited. Its twin entity
/// carries the team tag and recruiting data that the recruitment jobs work on.
/// </summary>
public sealed partial class Unit3D_navMesh : Behaviour, IUnit, IUnitUpdateHandler
{
    public const float TimeUpdatePath = 0.25f;
    public const string NamePrefix = "minion_";
    public const string StateAnimation = "State";
    public const string Color = Material.ColorProperty;

    private const int RunClip = 1;
    private const int WalkClip = 0;
    private const int JoinedState = 3;

    private static int _index;

    private float _speed;
    private float _timeUpdatePath;
    private MeshRenderer? _meshRenderer;
    private ParticleBurst? _particle;
    private bool _completeInit;
    private Vector3 _target;
    private Animator? _animator;
    private NavMeshAgent? _navMeshAgent;
    private int _pendingPathWait;
    private Entity _entity = Entity.Null;
    private VertexAnimation? _meshAnimator;
    private int _lastTeam = TeamTagComponent.Neutral;

    /// <summary>Base running speed until the first join; from then on the leader's speed.</summary>
    public float BaseSpeed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The recruiting radius; its square goes to the entity.</summary>
    public float ColliderRadius { get; set; }

    /// <summary>True: drawn by the vertex animation; false: by the animator.</summary>
    public bool UseAnimationSystem { get; set; } = true;

    public IPlayerController? Player { get; private set; }

    public Vector2 Position
    {
        get
        {
            var position = transform.position;
            return new Vector2(position.X, position.Z);
        }
    }

    public string? TeamName => Player?.Team.Name;

    public byte TeamIndex => Player?.TeamIndex ?? TeamTagComponent.Neutral;

    /// <summary>The agent's current goal.</summary>
    public Vector3 Target => _target;

    public Entity Entity => _entity;

    /// <summary>Where the unit was placed when it was last enabled.</summary>
    public Vector3 SpawnPosition { get; private set; }

    public bool CanTarget(IPlayerController controller)
    {
        if (Player == null)
        {
            return true;
        }

        if (ReferenceEquals(Player, controller))
        {
            return false;
        }

        // A smaller crowd's units are fair game for a bigger crowd, never the other way round.
        return Player.TeamSize < controller.TeamSize;
    }

    public void ForceUpdateTeam(byte teamIndex)
    {
        ChangeLeader(PlayerSystem?.GetPlayer(teamIndex));
        var world = Engine.Entities.World.Default;
        if (world is { IsCreated: true } && world.EntityManager.Exists(_entity))
        {
            world.EntityManager.SetSharedComponent(_entity, new TeamTagComponent(teamIndex));
        }
    }

    public void OnUpdateTeam(byte tag)
    {
        if (tag != _lastTeam)
        {
            ChangeLeader(PlayerSystem?.GetPlayer(tag));
        }
    }

    public void OnUpdate(float time, Vector3 position)
    {
        if (!_completeInit || _navMeshAgent == null)
        {
            return;
        }

        if (Player == null)
        {
            Wander(position);
        }
        else if (time > _timeUpdatePath)
        {
            Follow(Player, time, position);
        }
    }

    /// <summary>Twice the base speed from about 3.1 units behind the leader, the base speed within about 1.26.</summary>
    public static float FollowSpeed(float baseSpeed, float squaredDistance) =>
        baseSpeed * (1f + Mathf.Clamp((squaredDistance * 0.125f) - 0.2f, 0f, 1f));

    protected override void Awake()
    {
        _navMeshAgent = GetComponent<NavMeshAgent>();
        _meshRenderer = GetComponent<MeshRenderer>();
        _particle = GetComponentInChildren<ParticleBurst>(includeInactive: true);
        _animator = GetComponent<Animator>();
        _meshAnimator = GetComponent<VertexAnimation>();
    }

    protected override void OnEnable()
    {
        HookMatchBegin();
        if (Player != null)
        {
            // A pooled unit used again starts over as a neutral unit.
            Player.Detach(this);
            Player = null;
        }

        StartNeutralLook();
        var world = WorldGenerator;
        if (world != null && _navMeshAgent != null)
        {
            _navMeshAgent.Warp(world.GetRandomPoint3D());
            SpawnPosition = transform.position;
            _target = world.GetRandomPoint3D();
            _navMeshAgent.SetDestination(_target);
        }

        _pendingPathWait = 0;
        _lastTeam = TeamTagComponent.Neutral;
        _completeInit = true;
        Register();
    }

    protected override void OnDestroy()
    {
        var world = Engine.Entities.World.Default;
        if (_entity != Entity.Null && world is { IsCreated: true } && world.EntityManager.Exists(_entity))
        {
            world.EntityManager.DestroyEntity(_entity);
        }

        _entity = Entity.Null;
    }

    private void StartNeutralLook()
    {
        if (UseAnimationSystem)
        {
            _meshAnimator?.Play(WalkClip);
        }
        else
        {
            // Two looks of a neutral unit, so the wandering crowd does not move in step.
            _animator?.SetInteger(StateAnimation, Random.Range(1, 3));
        }
    }

    private void Register()
    {
        var world = Engine.Entities.World.Default;
        if (world is not { IsCreated: true })
        {
            return;
        }

        if (_entity != Entity.Null && world.EntityManager.Exists(_entity))
        {
            world.EntityManager.DestroyEntity(_entity);
        }

        var system = world.GetOrCreateSystem<UnitUpdateSystem>();
        var manager = world.EntityManager;
        _lastTeam = TeamTagComponent.Neutral;
        _entity = system.CreateUnit();
        manager.SetComponent(_entity, new ColliderComponent(ColliderRadius));
        manager.SetComponent(_entity, new RecruitComponent(0f, 0f));
        manager.SetComponent(_entity, new Translation { Value = transform.position });
        manager.SetComponent(_entity, new Rotation { Value = transform.rotation });
        system.AttachUnit(_entity, transform, this);
        manager.SetSharedComponent(_entity, new TeamTagComponent(TeamTagComponent.Neutral));
        gameObject.name = NamePrefix + _index;
        _index++;
    }
}
