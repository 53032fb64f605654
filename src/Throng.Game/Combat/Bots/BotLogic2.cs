using System.Numerics;
using Throng.Engine.Jobs;
using Throng.Engine.Profiling;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Combat.Bots;

/// <summary>
/// A bot's brain. At most four times a second it lists everything it could go for (every unit
/// outside its own team and every other leader) and rates and sorts that list in one job on a
/// worker, beside the other bots' plans; once the frame's jobs are complete it walks to the
/// best entry and shoots at the second best, or the best, when one is in range. Between plans
/// it keeps going for what it planned, as it stood at planning time. Allocates nothing on the
/// managed heap per frame; the list is grown when the world holds more units than it has room for.
/// </summary>
public sealed class BotLogic2 : IInputLogic
{
    /// <summary>The danger radius: a much bigger enemy leader this close makes the neutral units around it worth more.</summary>
    public const float DistToEscape = 5f;

    /// <summary>Seconds a plan stands before the next one at Normal, unless the list runs empty first.</summary>
    public const float PlanLockSeconds = 0.25f;

    /// <summary>Squared distance within which the bot has reached its first entry and plans anew.</summary>
    public const float ReachedSqr = 0.04f;

    /// <summary>The first entry must rate above this for the bot to walk to it.</summary>
    public const float MovePriority = 0.001f;

    public const int TargetsCapacity = 500;

    private const int EnemiesCapacity = 5;

    // The main thread's part of a plan: reading the units, listing the leaders and scheduling the plan.
    private static readonly ProfilerMarker _planMarker = new("BotLogic2.Plan");

    // The second pass: walking to the plan's best entry (which may ask the leader's agent for a path) and shooting.
    private static readonly ProfilerMarker _actMarker = new("BotLogic2.Act");

    private readonly IPlayerController _controller;
    private readonly BotLevel _level;
    private float _inRangeSince = float.NaN;
    private float _nextShot;
    private IWorldGenerator? _worldGenerator;
    private IPlayerSystem? _playerSystem;
    private float _unlockStateChange;
    private NativeList<Target> _targets;
    private NativeList<Target> _sortScratch;
    private NativeList<ulong> _sortKeys;
    private NativeList<Target> _leaders;
    private NativeList<Enemy> _enemies;

    // The handle the first bot of this frame was given: what every bot's plan of the frame waits for.
    private static int _passFrame = -1;
    private static JobHandle _passBase;

    public BotLogic2(IPlayerController controller)
        : this(controller, BotsContent.Current)
    {
    }

    public BotLogic2(IPlayerController controller, BotLevel level)
    {
        _controller = controller;
        _level = level;
        _targets = new NativeList<Target>(TargetsCapacity);
        _sortScratch = new NativeList<Target>(TargetsCapacity);
        _sortKeys = new NativeList<ulong>(2 * TargetsCapacity);
        _leaders = new NativeList<Target>(EnemiesCapacity);
        _enemies = new NativeList<Enemy>(EnemiesCapacity);
    }

    static BotLogic2() => StaticState.RegisterReset(() =>
    {
        _passFrame = -1;
        _passBase = default;
    });

    /// <summary>Registers this as every bot's logic with the player system.</summary>
    public static void Register() => InputLogics.Bot = Create;

    public static IInputLogic Create(IPlayerController controller) => new BotLogic2(controller);

    /// <summary>The current plan, best first; read it only between the frame's completion and the next first pass.</summary>
    internal ReadOnlySpan<Target> Targets => _targets.IsCreated ? _targets.AsSpan() : [];

    public void Update(ref JobHandle handle)
    {
        if (!_targets.IsCreated)
        {
            return;
        }

        if (_passFrame != Time.frameCount)
        {
            _passFrame = Time.frameCount;
            _passBase = handle;
        }

        var position = _controller.Position;
        if (!_targets.IsEmpty && Vector2.DistanceSquared(_targets[0].Position, position) < ReachedSqr)
        {
            _targets.Clear();
        }

        UpdateState(ref handle, position);
    }

    public void LateUpdate()
    {
        if (!_targets.IsCreated || _targets.IsEmpty)
        {
            return;
        }

        using var acting = _actMarker.Auto();
        var first = _targets[0];
        if (first.Priority > MovePriority)
        {
            _controller.Move(first.Position);
        }

        if (!MayShoot())
        {
            return;
        }

        if (_targets.Length == 1 || !FireTo(_targets[1]))
        {
            FireTo(first);
        }
    }

    // Something must have stood in range for the reaction time, and the last shot be long enough ago.
    private bool MayShoot()
    {
        var now = Time.time;
        if (now < _nextShot)
        {
            return false;
        }

        if (_level.ReactionSeconds <= 0f)
        {
            return true;
        }

        var weapon = _controller.Weapon;
        var reach = weapon == null ? 0f : weapon.Distance * weapon.Distance;
        var inRange = _targets[0].Dist <= reach || (_targets.Length > 1 && _targets[1].Dist <= reach);
        if (!inRange)
        {
            _inRangeSince = float.NaN;
            return false;
        }

        if (float.IsNaN(_inRangeSince))
        {
            _inRangeSince = now;
        }

        return now - _inRangeSince >= _level.ReactionSeconds;
    }

    public IPlayerController GetController() => _controller;

    /// <summary>Safe to call twice: the player system disposes at the end of a match and again when the game quits.</summary>
    public void Dispose()
    {
        if (!_targets.IsCreated)
        {
            return;
        }

        _targets.Dispose();
        _targets = default;
        _sortScratch.Dispose();
        _sortScratch = default;
        _sortKeys.Dispose();
        _sortKeys = default;
        _leaders.Dispose();
        _leaders = default;
        _enemies.Dispose();
        _enemies = default;
    }

    private void UpdateState(ref JobHandle handle, Vector2 position)
    {
        var now = Time.time;
        if (_unlockStateChange > now && !_targets.IsEmpty)
        {
            return;
        }

        using var planning = _planMarker.Auto();
        _unlockStateChange = now + _level.PlanSeconds;
        _targets.Clear();
        var own = _controller.TeamIndex;
        var units = ReadUnits();
        _leaders.Clear();
        _enemies.Clear();
        AddLeaders(own);

        var size = _controller.TeamSize + 1;
        var plan = new PlanTargets
        {
            Units = units,
            Own = own,
            Leaders = _leaders,
            Targets = _targets,
            EnemyInfo = new CalculateEnemyInfo { PlayerInfo = new Vector3(position, size), Enemy = _enemies },
            Dist = new CalculateDist { PlayerPosition = position, Targets = _targets },
            Priority = new CalculatePriority { PlayerTeamSize = size, Targets = _targets, Enemies = _enemies, Chase = _level.ChaseKeenness, Flee = _level.FleeKeenness },
            Scratch = _sortScratch,
            Keys = _sortKeys,
        };

        // A plan touches only this bot's own lists, so it waits for what came before the bots'
        // pass, not for the other bots' plans; the handle still covers them all.
        var planned = plan.Schedule(_passBase);
        if (units.IsCreated)
        {
            UnitsSnapshot.AddReader(planned);
        }

        handle = JobHandle.Combine(handle, planned);
    }

    /// <summary>This frame's reading of the world's units, made room for in the target list; the plan copies out the ones it wants.</summary>
    private NativeList<Target> ReadUnits()
    {
        _worldGenerator ??= OptionalModule.Find<IWorldGenerator>();
        if (_worldGenerator?.Units is not { } units)
        {
            return default;
        }

        var snapshot = UnitsSnapshot.Of(units);

        // Room for every unit and every leader at once, so the list grows once, not step by step.
        var needed = snapshot.Length + CollisionSystem.TeamSlots;
        if (_targets.Capacity < needed)
        {
            _targets.Resize(needed);
            _targets.Clear();
        }

        return snapshot;
    }

    private void AddLeaders(byte own)
    {
        _playerSystem ??= OptionalModule.Find<IPlayerSystem>();
        var players = _playerSystem?.GetPlayers();

        // The player system's leaders are a dictionary's values: walked through their own type,
        // or by index, the walk allocates nothing.
        if (players is Dictionary<string, IPlayerController>.ValueCollection values)
        {
            foreach (var leader in values)
            {
                AddLeader(leader, own);
            }
        }
        else if (players is IReadOnlyList<IPlayerController> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                AddLeader(list[i], own);
            }
        }
        else if (players != null)
        {
            foreach (var leader in players)
            {
                AddLeader(leader, own);
            }
        }
    }

    private void AddLeader(IPlayerController leader, byte own)
    {
        if (leader.TeamIndex == own)
        {
            return;
        }

        var position = leader.Position;
        _leaders.Add(new Target(leader.TeamSize, leader.TeamIndex, position));
        _enemies.Add(new Enemy(leader.TeamSize + 1, position));
    }

    private bool FireTo(in Target target)
    {
        var weapon = _controller.Weapon;
        if (weapon == null || target.Dist > weapon.Distance * weapon.Distance)
        {
            return false;
        }

        // A target right where the bot stands gives no direction to shoot in.
        var direction = target.Position - _controller.Position;
        var length = direction.Length();
        if (length <= 0f)
        {
            return false;
        }

        direction /= length;
        if (_level.AimErrorDegrees > 0f)
        {
            var error = Random.Range(-_level.AimErrorDegrees, _level.AimErrorDegrees) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(error);
            direction = new Vector2((direction.X * cos) - (direction.Y * sin), (direction.X * sin) + (direction.Y * cos));
        }

        _controller.Fire(direction);
        if (_level.ShotSeconds > 0f)
        {
            _nextShot = Time.time + _level.ShotSeconds;
        }

        return true;
    }
}
