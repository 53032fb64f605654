using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Combat.Bullets;

/// <summary>
/// A pooled bullet. It flies straight along its forward axis at its weapon's speed, in its
/// shooter's colour, until it has gone its weapon's range or recruitment has used it on a unit;
/// either way it is queued once and handed back to the "Bullet" pool by the unit update system.
/// The hit itself is found by recruitment, through the twin entity.
/// </summary>
public sealed partial class Bullet : Behaviour
{
    // One tinted material per team for every bullet, so a pool of bullets makes six materials,
    // not one per shot. Emptied when a match begins, so team colours changed in between show.
    private static readonly Dictionary<Team, Material> _teamMaterials = [];
    private static readonly Queue<Bullet> _waitDestroy = new();
    private static readonly Action _clearMaterials = _teamMaterials.Clear;
    private static IMatchController? _hookedMatch;

    private Renderer? _renderer;
    private Material? _baseMaterial;
    private TrailRenderer? _trail;
    private Vector3 _startPoint;
    private float _bulletSpeed;
    private float _bulletDistMax;

    static Bullet() => StaticState.RegisterReset(Reset);

    /// <summary>The leader that fired the current flight; null while pooled and from the moment the bullet is queued.</summary>
    public IPlayerController? Owner { get; private set; }

    /// <summary>Flights started since the last reset, for the run report.</summary>
    public static int Launched { get; private set; }

    /// <summary>Flights that recruitment ended on a unit.</summary>
    public static int Hits { get; private set; }

    /// <summary>Flights that ended at their range.</summary>
    public static int OutOfRange { get; private set; }

    /// <summary>Bullets queued and not yet back in their pool.</summary>
    public static int WaitingCount => _waitDestroy.Count;

    /// <summary>The tinted material of every team that has fired this match.</summary>
    public static IReadOnlyDictionary<Team, Material> TeamMaterials => _teamMaterials;

    /// <summary>Starts a flight from where the weapon placed and turned the bullet.</summary>
    public void Run(IPlayerController player, float bulletSpeed, float distance)
    {
        HookMatchBegin();
        var colour = player.Team.PlayerColor;
        if (_renderer != null && TeamMaterial(player.Team, colour) is { } material)
        {
            _renderer.sharedMaterial = material;
        }

        Launched++;
        _bulletSpeed = bulletSpeed;
        _bulletDistMax = distance * distance;
        Owner = player;
        _startPoint = transform.position;
        if (_trail != null)
        {
            _trail.startColor = colour;
            _trail.endColor = colour.WithAlpha(0f);
        }
    }

    /// <summary>Recruitment used the bullet on a unit: the flight ends.</summary>
    public void OnHit()
    {
        if (Owner != null)
        {
            Hits++;
        }

        QueryDestroy();
    }

    /// <summary>Ends the flight and queues the bullet for its pool; a second call in the same flight does nothing.</summary>
    public void QueryDestroy()
    {
        if (Owner == null)
        {
            return;
        }

        Owner = null;
        _waitDestroy.Enqueue(this);
    }

    /// <summary>Hands every queued bullet back to the pool, which switches it off.</summary>
    public static void DestroyInvalid()
    {
        while (_waitDestroy.TryDequeue(out var bullet))
        {
            if (!bullet.IsDestroyed)
            {
                PoolGameObjects.Destroy(bullet.gameObject, BaseWeapon.BulletId);
            }
        }
    }

    public static void Reset()
    {
        _teamMaterials.Clear();
        _waitDestroy.Clear();
        _hookedMatch = null;
        _reservedFor = null;
        Launched = 0;
        Hits = 0;
        OutOfRange = 0;
    }

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        _baseMaterial = _renderer?.sharedMaterial;
        _trail = GetComponent<TrailRenderer>();
    }

    protected override void FixedUpdate()
    {
        var owner = Owner;
        if (owner == null)
        {
            return;
        }

        // Tagged before recruitment sees the entity: the tag is the shooter's team.
        _setTeam?.Invoke(owner.TeamIndex, owner.TeamSize);
        var t = transform;
        var position = t.position + (t.forward * (_bulletSpeed * Time.deltaTime));
        t.position = position;
        if (Vector3.DistanceSquared(_startPoint, position) > _bulletDistMax)
        {
            OutOfRange++;
            QueryDestroy();
        }
    }

    protected override void OnDisable() => ResetEntityForPool();

    // The match module may be made after the first bullet class use (and is remade by every
    // test host), so the hook goes on the module that is there when a bullet flies.
    private static void HookMatchBegin()
    {
        var match = OptionalModule.Find<IMatchController>();
        if (match != null && !ReferenceEquals(match, _hookedMatch))
        {
            match.OnMathBegin += _clearMaterials;
            _hookedMatch = match;
        }
    }

    private Material? TeamMaterial(Team team, Color colour)
    {
        if (_teamMaterials.TryGetValue(team, out var material))
        {
            return material;
        }

        if (_baseMaterial == null)
        {
            return null;
        }

        material = new Material(_baseMaterial) { color = colour };
        _teamMaterials[team] = material;
        return material;
    }
}
