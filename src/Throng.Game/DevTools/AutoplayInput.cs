using System.Numerics;
using Throng.Engine.Input;
using Throng.Game.Core;
using Throng.Game.World;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Game.DevTools;

/// <summary>
/// Plays the human's leader the way a fair player would, for unattended runs and for measuring
/// whether a person can win: it reads only what the screen shows (where units stand, which crowd
/// each one's colour belongs to, the crowd sizes on the badges, the ammunition bar) and steers
/// through the same sticks a player uses. It runs for the densest grey townsfolk within reach,
/// keeps away from crowds bigger than its own, hunts smaller ones and shoots the nearest unit of a
/// smaller crowd in range. Like a person on the keys it has eight headings and changes its mind
/// at most once every <see cref="ReactionSeconds"/>; when a house stops it, it turns a quarter to
/// one side for a moment. It follows game time and its own seeded numbers, and leaves the game's
/// random stream alone. Start it after the host is built: a host start clears providers and
/// frame callbacks.
/// </summary>
public sealed class AutoplayInput : IDisposable
{
    /// <summary>The shortest time between two changes of heading, about a person's reaction.</summary>
    public const float ReactionSeconds = 0.15f;

    private const float GatherReach = 32f;
    private const float DangerReach = 10f;
    private const float HuntReach = 22f;
    private const float CellSize = 6f;
    private const float DetourSeconds = 0.6f;

    private readonly ScriptedProvider _script = new();
    private readonly System.Random _random;
    private readonly Action _step;
    private readonly Dictionary<int, int> _cells = [];
    private readonly Dictionary<int, Vector2> _cellSums = [];
    private readonly Dictionary<byte, (float Distance, Vector2 Position)> _nearest = [];
    private Vector2 _heading;
    private Vector2 _aim;
    private Vector2 _lastPosition;
    private float _nextDecision;
    private float _detourEnd;
    private bool _aiming;
    private bool _hasLast;

    private AutoplayInput(int seed)
    {
        _random = new System.Random(seed);
        _step = Step;
    }

    /// <summary>The one call a launcher makes: from the next frame on, the sticks play themselves.</summary>
    public static AutoplayInput Start(int seed)
    {
        var autoplay = new AutoplayInput(seed);
        EngineInput.AddProvider(autoplay._script);
        PlayerLoop.Register(FrameStage.BeginFrame, autoplay._step, int.MinValue);
        return autoplay;
    }

    public void Dispose()
    {
        PlayerLoop.Unregister(FrameStage.BeginFrame, _step);
        EngineInput.RemoveProvider(_script);
    }

    /// <summary>
    /// One of the eight headings a player on the keys can hold, nearest to <paramref name="wish"/>;
    /// zero for no wish.
    /// </summary>
    public static Vector2 KeyHeading(Vector2 wish)
    {
        if (wish.LengthSquared() < 1e-6f)
        {
            return Vector2.Zero;
        }

        var step = MathF.PI / 4f;
        var angle = MathF.Round(MathF.Atan2(wish.Y, wish.X) / step) * step;
        return new Vector2(MathF.Round(MathF.Cos(angle), 5), MathF.Round(MathF.Sin(angle), 5));
    }

    /// <summary>
    /// Where a player would want to go: away from bigger crowds close by, else after the nearest
    /// smaller crowd close enough to catch, else to the thickest grey townsfolk in reach.
    /// </summary>
    public static Vector2 Wish(Vector2 me, int mySize, IEnumerable<(Vector2 Position, int CrowdSize)> nearestOfOtherCrowds, Vector2? townsfolk)
    {
        var flee = Vector2.Zero;
        (float Distance, Vector2 Position)? prey = null;
        foreach (var (position, size) in nearestOfOtherCrowds)
        {
            var offset = me - position;
            var distance = offset.Length();
            if (size > mySize && distance < DangerReach)
            {
                // The closer the danger, the more it counts.
                flee += offset / MathF.Max(distance * distance, 0.25f);
            }
            else if (size < mySize && size > 0 && distance < HuntReach && (prey == null || distance < prey.Value.Distance))
            {
                prey = (distance, position);
            }
        }

        if (flee != Vector2.Zero)
        {
            return Vector2.Normalize(flee);
        }

        if (prey is { } target)
        {
            return SafeDirection(target.Position - me);
        }

        return townsfolk is { } place ? SafeDirection(place - me) : Vector2.Zero;
    }

    private static Vector2 SafeDirection(Vector2 offset) => offset.LengthSquared() < 1e-4f ? Vector2.Zero : Vector2.Normalize(offset);

    private void Step()
    {
        var now = Time.time;
        if (now < _nextDecision)
        {
            return;
        }

        _nextDecision = now + ReactionSeconds;
        var players = App.GetModule<IPlayerSystem>();
        var me = players?.PlayerTeam is { } team ? players.GetPlayer(team) : null;
        var units = App.GetModule<IWorldGenerator>()?.Units;
        if (me == null || players == null || units == null)
        {
            _hasLast = false;
            return;
        }

        var position = me.Position;
        Look(me, units);
        var wish = Wish(position, me.TeamSize, Others(players, me), Townsfolk(position));
        Steer(position, wish, now);
        Shoot(me, players);
        _lastPosition = position;
        _hasLast = true;
        _script.SetStick(EngineInput.moveStick, _heading);
        _script.SetStick(EngineInput.fireStick, _aiming ? _aim : Vector2.Zero);
    }

    // One look over the town: grey units by patch of ground, and each crowd's unit nearest to us.
    private void Look(IPlayerController me, IReadOnlyList<IUnit> units)
    {
        _cells.Clear();
        _cellSums.Clear();
        _nearest.Clear();
        var position = me.Position;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var at = unit.Position;
            var distance = Vector2.Distance(at, position);
            if (unit.Player == null)
            {
                if (distance > GatherReach)
                {
                    continue;
                }

                var key = (((int)MathF.Floor(at.X / CellSize)) * 73856093) ^ ((int)MathF.Floor(at.Y / CellSize));
                _cells[key] = _cells.GetValueOrDefault(key) + 1;
                _cellSums[key] = _cellSums.GetValueOrDefault(key) + at;
                continue;
            }

            if (unit.TeamIndex == me.TeamIndex)
            {
                continue;
            }

            if (!_nearest.TryGetValue(unit.TeamIndex, out var seen) || distance < seen.Distance)
            {
                _nearest[unit.TeamIndex] = (distance, at);
            }
        }
    }

    private IEnumerable<(Vector2 Position, int CrowdSize)> Others(IPlayerSystem players, IPlayerController me)
    {
        foreach (var leader in players.GetPlayers())
        {
            if (ReferenceEquals(leader, me))
            {
                continue;
            }

            // A leader counts as part of its crowd: a lone leader is a crowd of one on its badge.
            var nearest = _nearest.TryGetValue(leader.TeamIndex, out var seen) && seen.Distance < Vector2.Distance(leader.Position, me.Position)
                ? seen.Position
                : leader.Position;
            yield return (nearest, leader.TeamSize);
        }
    }

    // The patch of most grey units for the walk to it; a patch twice as far must hold twice as many.
    private Vector2? Townsfolk(Vector2 position)
    {
        Vector2? best = null;
        var bestScore = 0f;
        foreach (var (key, count) in _cells)
        {
            var centre = _cellSums[key] / count;
            var score = count / (4f + Vector2.Distance(centre, position));
            if (score > bestScore)
            {
                bestScore = score;
                best = centre;
            }
        }

        return best;
    }

    private void Steer(Vector2 position, Vector2 wish, float now)
    {
        var held = _heading;
        var moved = _hasLast ? Vector2.Distance(position, _lastPosition) : float.MaxValue;

        // Held against a house: a quarter turn to one side, kept for a moment, as a person would.
        if (held != Vector2.Zero && moved < 0.25f * ReactionSeconds * 6f && now >= _detourEnd)
        {
            var side = _random.Next(2) == 0 ? 1f : -1f;
            _heading = KeyHeading(new Vector2(-held.Y * side, held.X * side));
            _detourEnd = now + DetourSeconds;
            return;
        }

        if (now < _detourEnd)
        {
            return;
        }

        _heading = KeyHeading(wish);
    }

    private void Shoot(IPlayerController me, IPlayerSystem players)
    {
        // A press of the aim that was held last time is let go now: the shot.
        if (_aiming)
        {
            _aiming = false;
            return;
        }

        var weapon = me.Weapon;
        if (weapon == null || !weapon.CanFire(me))
        {
            return;
        }

        Vector2? target = null;
        var best = weapon.Distance;
        foreach (var (index, seen) in _nearest)
        {
            var leader = players.GetPlayer(index);
            if (leader != null && leader.TeamSize < me.TeamSize && seen.Distance < best)
            {
                best = seen.Distance;
                target = seen.Position;
            }
        }

        if (target is { } at && SafeDirection(at - me.Position) is var aim && aim != Vector2.Zero)
        {
            _aim = aim;
            _aiming = true;
        }
    }
}
