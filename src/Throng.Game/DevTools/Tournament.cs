using System.Globalization;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.DevTools;

/// <summary>
/// Plays a number of bots-only matches one after the other in one run, to see whether matches
/// are worth playing: the game scene is loaded anew for each match, its random stream started
/// from a seed of its own (drawn from the tournament's seed and the match's place), and how it
/// ended is kept for the summary. A line per match goes to <c>progress</c>; the run quits after
/// the last one. Main thread only.
/// </summary>
public sealed class Tournament
{
    private readonly int _matches;
    private readonly int _seed;
    private readonly TextWriter _progress;
    private readonly MatchReport _follower;
    private readonly List<TournamentMatch> _results = [];
    private readonly Action _markFrame;
    private IMatchController? _match;
    private IPlayerSystem? _players;
    private IWorldGenerator? _world;
    private int _index;
    private int _matchSeed;
    private bool _playing;
    private int _beginFrame;
    private float _beginTime;
    private long _beginStamp;
    private long _lastMark;
    private long _longestTicks;
    private long _startFrameTicks;
    private float _longestAt;
    private TimeSpan _lastPause;
    private TimeSpan _lastJit;
    private TimeSpan _longestPause;
    private TimeSpan _longestJit;
    private int _beginGen0;
    private int _beginGen1;
    private int _beginGen2;
    private long _runStart;
    private long _runEnd;
    private TournamentMatch? _ending;
    private readonly bool _human;

    private Tournament(int matches, int seed, TextWriter progress, bool human)
    {
        _human = human;
        _matches = matches;
        _seed = seed;
        _progress = progress;
        _follower = MatchReport.FollowMatches();
        _markFrame = MarkFrame;
    }

    public int Matches => _matches;

    public int Seed => _seed;

    /// <summary>The matches played so far, in order.</summary>
    public IReadOnlyList<TournamentMatch> Results => _results;

    /// <summary>Real seconds from the first match's scene to the end of the last match.</summary>
    public double WallSeconds => _runStart == 0 ? 0d : Seconds((_runEnd != 0 ? _runEnd : WallClock.GetTimestamp()) - _runStart);

    /// <summary>
    /// Follows the run from its start-up: every load of the game scene starts the next match's
    /// random stream, and the end of each match loads the next one until <paramref name="matches"/>
    /// have been played.
    /// </summary>
    public static Tournament Install(int matches, int seed, TextWriter progress, bool human = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(matches, 1);
        ArgumentNullException.ThrowIfNull(progress);
        var tournament = new Tournament(matches, seed, progress, human);
        SceneManager.sceneLoaded += tournament.OnSceneLoaded;
        PlayerLoop.Register(FrameStage.EndFrame, tournament._markFrame, int.MaxValue);
        App.SafeGetModule<IMatchController>(tournament.Attach);
        return tournament;
    }

    /// <summary>
    /// The seed of match <paramref name="index"/> of a tournament seeded with <paramref name="seed"/>:
    /// well mixed, so neighbouring tournaments share no matches.
    /// </summary>
    public static int MatchSeed(int seed, int index)
    {
        unchecked
        {
            var z = ((ulong)(uint)seed << 32) | (uint)index;
            z += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (int)(z ^ (z >> 31));
        }
    }

    private static double Seconds(long ticks) => (double)ticks / WallClock.TicksPerSecond;

    private static double Milliseconds(long ticks) => Seconds(ticks) * 1000d;

    // After the scene is built and woken, before anything of it starts: the whole match, its
    // population, its bots and its waves, draws from this match's own stream.
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex != SceneNames.GameIndex)
        {
            return;
        }

        if (_runStart == 0)
        {
            _runStart = WallClock.GetTimestamp();
        }

        _matchSeed = MatchSeed(_seed, _index);
        Random.InitState(_matchSeed);
    }

    private void Attach(IMatchController? match)
    {
        _match = match;
        if (match == null)
        {
            _progress.WriteLine("Tournament: no match module in the record; nothing to play.");
            Application.Quit();
            return;
        }

        match.OnMathBegin += OnBegin;
        match.OnMathEnd += OnEnd;
    }

    private void OnBegin()
    {
        _players ??= App.GetModule<IPlayerSystem>();
        _world ??= App.GetModule<IWorldGenerator>();
        _playing = true;
        _beginFrame = Time.frameCount;
        _beginTime = Time.time;
        _beginStamp = WallClock.GetTimestamp();
        _longestTicks = 0;
        _startFrameTicks = 0;
        _longestAt = 0f;
        _longestPause = TimeSpan.Zero;
        _longestJit = TimeSpan.Zero;
        _beginGen0 = GC.CollectionCount(0);
        _beginGen1 = GC.CollectionCount(1);
        _beginGen2 = GC.CollectionCount(2);
    }

    // The players are still there (the match switches them off after this event), so the
    // winner's crowd and spawn point are read now; the frame itself ends in MarkFrame.
    private void OnEnd()
    {
        if (!_playing)
        {
            return;
        }

        var (team, index) = Winner();
        var (place, share) = _human ? PlayerStanding() : (0, 0d);
        var leader = index >= 0 ? _players?.GetPlayer((byte)index) : null;
        _ending = new TournamentMatch
        {
            Index = _index,
            Seed = _matchSeed,
            Seconds = Math.Round(Time.time - _beginTime, 3),
            WallSeconds = 0d,
            LeadChanges = _follower.LeadChanges,
            WinnerTeam = index,
            WinnerName = team?.Name ?? "",
            WinnerSlot = SpawnSlot(leader),
            WinnerSkin = team?.Skin?.Name ?? "",
            WinnerCrowd = leader?.TeamSize ?? 0,
            Units = _world?.Units.Count ?? 0,
            Crowds = Crowds(),
            ScoresBySlot = ScoresBySlot(),
            MainSlot = SpawnSlot(_players is PlayerSystem { PlayerIndex: >= 0 and < 255 } system ? system.GetPlayer((byte)system.PlayerIndex) : null),
            LongestFrameMs = 0d,
            StartFrameMs = 0d,
            Collections = [GC.CollectionCount(0) - _beginGen0, GC.CollectionCount(1) - _beginGen1, GC.CollectionCount(2) - _beginGen2],
            PlayerPlace = place,
            PlayerScoreShare = share,
        };
    }

    // Read from the score table the match shows at its end, as the player would read it.
    private (int Place, double Share) PlayerStanding()
    {
        var scores = _match!.Scores;
        var name = _players?.PlayerTeam;
        var total = scores.Sum(s => (double)s.Value);
        for (var i = 0; i < scores.Count; i++)
        {
            if (scores[i].Key.Name == name)
            {
                return (i + 1, total > 0 ? scores[i].Value / total : 0d);
            }
        }

        // Without an entry the team scored nothing: last of those there are.
        return (Math.Max(scores.Count, (_players?.GetPlayers().Count ?? 0)), 0d);
    }

    private (Team? Team, int Index) Winner()
    {
        var scores = _match!.Scores;
        if (scores.Count == 0)
        {
            return (null, -1);
        }

        var team = scores[0].Key;
        var teams = _players?.GetTeams() ?? [];
        for (var i = 0; i < teams.Count; i++)
        {
            if (ReferenceEquals(teams[i], team))
            {
                return (team, i);
            }
        }

        return (team, -1);
    }

    private int[] Crowds()
    {
        var players = _players?.GetPlayers();
        if (players == null)
        {
            return [];
        }

        var crowds = players.Select(p => p.TeamSize).ToArray();
        Array.Sort(crowds, (a, b) => b.CompareTo(a));
        return crowds;
    }

    /// <summary>Every spawn point's team score, in the scene's order; −1 for a point no leader started from.</summary>
    private int[] ScoresBySlot()
    {
        var points = TagManager.IsDefined(PlayerSystem.SpawnPointTag) ? GameObject.FindGameObjectsWithTag(PlayerSystem.SpawnPointTag) : [];
        var scores = new int[points.Length];
        Array.Fill(scores, -1);
        foreach (var leader in _players?.GetPlayers() ?? [])
        {
            var slot = SpawnSlot(leader);
            if (slot >= 0 && slot < scores.Length)
            {
                scores[slot] = _match!.Scores.FirstOrDefault(s => ReferenceEquals(s.Key, leader.Team)).Value;
            }
        }

        return scores;
    }

    /// <summary>A leader is made as a child of the spawn point it starts from.</summary>
    private static int SpawnSlot(IPlayerController? leader)
    {
        var point = leader?.transform.parent;
        if (point == null || !TagManager.IsDefined(PlayerSystem.SpawnPointTag))
        {
            return -1;
        }

        var points = GameObject.FindGameObjectsWithTag(PlayerSystem.SpawnPointTag);
        for (var i = 0; i < points.Length; i++)
        {
            if (ReferenceEquals(points[i].transform, point))
            {
                return i;
            }
        }

        return -1;
    }

    // Last in every frame: the time between two marks is one whole frame, its scene load included.
    // The collector's pauses and the compiler's time are read at every mark too (whole process,
    // every thread), so a long frame shows how much of it was neither the game nor the machine's
    // other load.
    private void MarkFrame()
    {
        var now = WallClock.GetTimestamp();
        var frame = now - _lastMark;
        _lastMark = now;
        var pause = GC.GetTotalPauseDuration();
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        var framePause = pause - _lastPause;
        var frameJit = jit - _lastJit;
        _lastPause = pause;
        _lastJit = jit;
        if (!_playing)
        {
            return;
        }

        if (Time.frameCount == _beginFrame)
        {
            _startFrameTicks = frame;
        }
        else if (frame > _longestTicks)
        {
            _longestTicks = frame;
            _longestAt = Time.time - _beginTime;
            _longestPause = framePause;
            _longestJit = frameJit;
        }

        if (_ending != null)
        {
            Finish(_ending with
            {
                WallSeconds = Math.Round(Seconds(now - _beginStamp), 3),
                LongestFrameMs = Math.Round(Milliseconds(_longestTicks), 2),
                StartFrameMs = Math.Round(Milliseconds(_startFrameTicks), 2),
                LongestFrameSecond = Math.Round(_longestAt, 2),
                LongestFrameGcMs = Math.Round(_longestPause.TotalMilliseconds, 2),
                LongestFrameJitMs = Math.Round(_longestJit.TotalMilliseconds, 2),
            });
        }
    }

    private void Finish(TournamentMatch result)
    {
        _ending = null;
        _playing = false;
        _results.Add(result);
        _progress.WriteLine(ProgressLine(result));
        _index++;
        if (_index < _matches)
        {
            SceneManager.LoadSceneAsync(SceneNames.GameIndex);
            return;
        }

        _runEnd = WallClock.GetTimestamp();
        Application.Quit();
    }

    private string ProgressLine(TournamentMatch result) => string.Create(
        CultureInfo.InvariantCulture,
        $"Tournament: match {result.Index + 1}/{_matches} (seed {result.Seed}): {result.WinnerName} wins from spawn slot {result.WinnerSlot} with {result.WinnerCrowd} of {result.Units} units ({result.Neutral} neutral), {result.LeadChanges} lead changes{(_human ? string.Create(CultureInfo.InvariantCulture, $", the player {result.PlayerPlace} of {result.Crowds.Length} with {result.PlayerScoreShare:P1} of the score") : "")}, longest frame {result.LongestFrameMs:0.0} ms at {result.LongestFrameSecond:0.0} s (collector {result.LongestFrameGcMs:0.0} ms, compiler {result.LongestFrameJitMs:0.0} ms), collections {result.Collections[0]}/{result.Collections[1]}/{result.Collections[2]}, {result.WallSeconds:0.0} s");
}
