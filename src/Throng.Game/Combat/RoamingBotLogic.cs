using System.Numerics;
using Throng.Engine.Jobs;
using Throng.Game.Content;
using Throng.Game.World;

namespace Throng.Game.Combat;

/// <summary>
/// A plain bot until the real brain arrives: four times a second it heads for the nearest unit it
/// may take (a neutral one, or one of a smaller crowd) within sight, shooting at it now and then
/// once it is in range, and otherwise roams to random walkable points. Main thread only;
/// schedules no job and allocates nothing per frame.
/// </summary>
public sealed class RoamingBotLogic : IInputLogic
{
    public const float DecisionInterval = 0.25f;

    /// <summary>The stand-in shoots at its target at most this often, so its magazine lasts.</summary>
    public const float ShotInterval = 1f;

    /// <summary>Closer than this to its roaming goal, the bot picks the next one.</summary>
    private const float GoalReachedSqr = 2.25f;

    /// <summary>A bot that has not reached its roaming goal by then is stuck and picks another.</summary>
    private const float RoamPatience = 8f;

    private readonly IPlayerController _controller;
    private readonly float _sightSqr;
    private IWorldGenerator? _world;
    private float _nextDecision;
    private bool _roaming;
    private Vector2 _roamGoal;
    private float _roamUntil;
    private float _nextShot;

    public RoamingBotLogic(IPlayerController controller)
        : this(controller, LeadersContent.Settings.BotSightRadius)
    {
    }

    public RoamingBotLogic(IPlayerController controller, float sightRadius)
    {
        _controller = controller;
        _sightSqr = sightRadius * sightRadius;

        // Spread the bots' decisions over the quarter second instead of all in one frame.
        _nextDecision = Time.time + Random.Range(0f, DecisionInterval);
    }

    /// <summary>Where the bot last decided to go.</summary>
    public Vector2 Goal { get; private set; }

    /// <summary>The unit it last went for, or null while it roams.</summary>
    public IUnit? Target { get; private set; }

    public void Update(ref JobHandle handle)
    {
    }

    public void LateUpdate()
    {
        var now = Time.time;
        if (now < _nextDecision)
        {
            return;
        }

        _nextDecision = now + DecisionInterval;
        Decide(now);
    }

    public IPlayerController GetController() => _controller;

    public void Dispose()
    {
    }

    private void Decide(float now)
    {
        _world ??= OptionalModule.Find<IWorldGenerator>();
        var from = _controller.Position;
        Target = _world == null ? null : NearestTarget(_world.Units, from);
        if (Target != null)
        {
            _roaming = false;
            GoTo(Target.Position);
            TryShoot(now, Target.Position - from);
            return;
        }

        if (!_roaming || Vector2.DistanceSquared(from, _roamGoal) < GoalReachedSqr || now > _roamUntil)
        {
            _roaming = true;
            _roamGoal = _world?.GetRandomPoint() ?? from;
            _roamUntil = now + RoamPatience;
            GoTo(_roamGoal);
        }
    }

    private IUnit? NearestTarget(IReadOnlyList<IUnit> units, Vector2 from)
    {
        IUnit? nearest = null;
        var best = _sightSqr;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var distance = Vector2.DistanceSquared(from, unit.Position);
            if (distance < best && unit.CanTarget(_controller))
            {
                best = distance;
                nearest = unit;
            }
        }

        return nearest;
    }

    private void TryShoot(float now, Vector2 toTarget)
    {
        var weapon = _controller.Weapon;
        if (now < _nextShot || weapon == null || toTarget.LengthSquared() > weapon.Distance * weapon.Distance || !weapon.CanFire(_controller))
        {
            return;
        }

        _nextShot = now + ShotInterval;
        _controller.Fire(toTarget);
    }

    private void GoTo(Vector2 point)
    {
        Goal = point;
        _controller.Move(point);
    }
}
