using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.Core;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// A crowd leader on the map: walks or runs over the navigation mesh, keeps its crowd and turns
/// it into score. Its twin entity (made by the conversion component on the same object) is how
/// recruitment sees the leader's reach and team.
/// </summary>
public sealed partial class Player3D_navMesh : Behaviour, IPlayerController, IConvertToEntity
{
    public const string StateAnimation = "State";

    /// <summary>The tag of the leader the camera follows for the human.</summary>
    public const string PlayerTag = "Player";
    public const string ShotTrigger = LeaderPose.ShotTrigger;
    public const int RunningState = 3;

    private static IWorldGenerator? _worldGenerator;
    private static IMatchController? _matchController;
    private static IWeaponSystem? _weaponSystem;

    private float _speed;
    private IWeapon? _weapon;
    private float _colliderRadius;
    private Animator? _animator;
    private bool _startMove;
    private Vector3 _direction;
    private NavMeshAgent? _aiAgent;
    private readonly List<IUnit> _units = new(64);
    private bool _isBegin;
    private Action<byte>? _setTeam;
    private float _speedFix = 1f;

    static Player3D_navMesh() => StaticState.RegisterReset(() =>
    {
        _worldGenerator = null;
        _matchController = null;
        _weaponSystem = null;
    });

    /// <summary>Base speed in world units per second; the crowd's units take it as theirs.</summary>
    public float BaseSpeed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The recruiting radius; its square goes to the twin entity.</summary>
    public float ColliderRadius
    {
        get => _colliderRadius;
        set => _colliderRadius = value;
    }

    public float Speed => _speed;

    public Team Team { get; private set; } = null!;

    public int TeamSize { get; private set; }

    public int Score { get; private set; }

    public IWeapon? Weapon => _weapon;

    public byte TeamIndex { get; private set; } = TeamTagComponent.Neutral;

    public string? TeamName => Team?.Name;

    public Vector2 Position
    {
        get
        {
            var position = transform.position;
            return new Vector2(position.X, position.Z);
        }
    }

    /// <summary>The x scale the leader woke with; it scales walking and running alike.</summary>
    public float SpeedFix => _speedFix;

    /// <summary>Whether the leader runs in <see cref="Direction"/> every physics step.</summary>
    public bool IsRunning => _startMove;

    public Vector3 Direction => _direction;

    /// <summary>True once the leader has started moving.</summary>
    public bool HasBegun => _isBegin;

    /// <summary>True until the first physics step after <see cref="SetTeam"/> has tagged the twin entity.</summary>
    public bool IsTeamTagPending => _setTeam != null;

    internal static IWorldGenerator? WorldGenerator => _worldGenerator ??= OptionalModule.Find<IWorldGenerator>();

    internal static IMatchController? MatchController => _matchController ??= OptionalModule.Find<IMatchController>();

    internal static IWeaponSystem? WeaponSystem => _weaponSystem ??= OptionalModule.Find<IWeaponSystem>();

    public IReadOnlyList<IUnit> GetUnits() => _units;

    public void SetEnable(bool value)
    {
        enabled = value;
        _startMove = false;
        if (_aiAgent != null)
        {
            _aiAgent.updateRotation = true;
        }
    }

    /// <summary>The human's leader must never be hidden behind a house by the culling of moving objects.</summary>
    public void ThisIsMainPlayer()
    {
        // The camera rig knows the human's leader by this tag.
        TagManager.AddTag(PlayerTag);
        gameObject.tag = PlayerTag;

        var renderer = GetComponentInChildren<Renderer>();
        if (renderer != null)
        {
            renderer.allowOcclusionWhenDynamic = false;
        }
    }

    protected override void Awake()
    {
        _speedFix = transform.localScale.X;
        _aiAgent = GetComponent<NavMeshAgent>();
        _animator = GetComponent<Animator>();

        // A crowd can grow to every unit of the town, and the town is populated before its
        // leaders are made: room for them all now, so no join in the match grows the list.
        if (WorldGenerator is { Units.Count: var units })
        {
            _units.EnsureCapacity(units);
        }
    }

    protected override void Start() => StartScoring();

    protected override void OnDestroy() => StopScoring();
}
