using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Engine.Input;
using Throng.Game.Core;

namespace Throng.Game.DevTools;

/// <summary>
/// The main player's part of the match report, so a run driven by real keys and mouse can be
/// checked from outside: where its leader started and ended, every change of the movement stick
/// with where the leader stood then, how its crowd grew, and how the fire stick was aimed and let go.
/// The leader is looked up at the first end of frame after the players spawn, when the
/// start-of-match bonus has already joined, so the joins counted here are recruitments.
/// </summary>
internal sealed class MainPlayerTrace
{
    /// <summary>Enough for any hand-played match; a stick that changes more often stops being recorded.</summary>
    public const int MaxMoves = 512;

    private readonly List<(float Time, Vector2 Stick, Vector2 At)> _moves = new(64);
    private IPlayerController? _leader;
    private Team? _team;
    private int _teamIndex = -1;
    private Vector2 _start;
    private Vector2 _end;
    private int _crowdStart;
    private int _crowd;
    private int _joins;
    private Vector2 _lastStick;
    private bool _aiming;
    private int _aimedFrames;
    private int _releases;
    private Vector2 _lastAim;

    public void Begin()
    {
        _moves.Clear();
        _leader = null;
        _team = null;
        _teamIndex = -1;
        _joins = 0;
        _lastStick = Vector2.Zero;
        _aiming = false;
        _aimedFrames = 0;
        _releases = 0;
        _lastAim = Vector2.Zero;
    }

    /// <summary>Once at the end of every frame of the match.</summary>
    public void Sample(IPlayerSystem? players, float sinceBegin)
    {
        if (_leader == null && !Find(players))
        {
            return;
        }

        _end = _leader!.Position;
        _crowd = _leader.TeamSize;
        var stick = Input.moveStick.value;
        if (Vector2.DistanceSquared(stick, _lastStick) > 1e-4f && _moves.Count < MaxMoves)
        {
            _moves.Add((sinceBegin, stick, _end));
        }

        _lastStick = stick;
        var aim = Input.fireStick.value;
        if (aim.LengthSquared() > InputStick.DefaultHeldThreshold)
        {
            _aiming = true;
            _aimedFrames++;
            _lastAim = Vector2.Normalize(aim);
        }
        else if (_aiming)
        {
            _aiming = false;
            _releases++;
        }
    }

    public void End()
    {
        if (_leader != null)
        {
            _end = _leader.Position;
            _crowd = _leader.TeamSize;
        }
    }

    public void CountJoin(Team team)
    {
        if (ReferenceEquals(team, _team))
        {
            _joins++;
        }
    }

    public JsonNode? Build()
    {
        if (_leader == null)
        {
            return null;
        }

        var moves = new JsonArray();
        foreach (var (time, stick, at) in _moves)
        {
            moves.Add(new JsonObject { ["t"] = MathF.Round(time, 3), ["stick"] = Pair(stick), ["at"] = Pair(at) });
        }

        return new JsonObject
        {
            ["team"] = _teamIndex,
            ["start"] = Pair(_start),
            ["end"] = Pair(_end),
            ["crowdStart"] = _crowdStart,
            ["crowd"] = _crowd,
            ["joins"] = _joins,
            ["moves"] = moves,
            ["aimedFrames"] = _aimedFrames,
            ["releases"] = _releases,
            ["lastAim"] = Pair(_lastAim),
        };
    }

    private bool Find(IPlayerSystem? players)
    {
        var index = players?.TeamNameToIndex(players.PlayerTeam) ?? -1;
        var leader = index >= 0 ? players!.GetPlayer((byte)index) : null;
        if (leader == null)
        {
            return false;
        }

        _leader = leader;
        _team = leader.Team;
        _teamIndex = index;
        _start = leader.Position;
        _crowdStart = leader.TeamSize;
        return true;
    }

    private static JsonArray Pair(Vector2 value) => [MathF.Round(value.X, 3), MathF.Round(value.Y, 3)];
}
