using System.Collections;
using System.Text.Json.Nodes;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Tasks;

namespace Throng.Game.DevTools;

/// <summary>
/// Follows one match for the run report: who leads when, how many units joined, and a row of
/// every team's crowd and score at each of the leaders' once-a-second score steps. A row's crowds
/// are the sizes that step scored (joins land after the step, in the unit systems, so those are
/// the sizes at the end of the frame before) and its scores are the table at the end of the
/// step's frame. The main player's leader is traced as well (<see cref="MainPlayerTrace"/>).
/// The rows and the main player's stick changes are the only allocations while it runs.
/// </summary>
public sealed class MatchReport
{
    public const string Section = "match";

    private static readonly WaitForEndOfFrame _endOfFrame = new();
    private readonly List<int[]> _crowds = [];
    private readonly List<int[]> _scores = [];
    private readonly List<float> _rowTimes = [];
    private readonly MainPlayerTrace _player = new();
    private IMatchController? _match;
    private IPlayerSystem? _players;
    private JsonArray? _ranking;
    private float _begin;
    private float _seconds;
    private int[] _crowdsBefore = [];
    private bool _scoreStepThisFrame;
    private int _joins;
    private int _leadChanges;
    private Team? _leader;
    private bool _running;

    /// <summary>The number of times the lead went to another team in the match followed last (or now).</summary>
    public int LeadChanges => _leadChanges;

    /// <summary>Waits for the registry, then follows every match of the run; the report holds the last.</summary>
    public static MatchReport Install()
    {
        var report = FollowMatches();
        DiagnosticsReport.AddSection(Section, report.Build);
        return report;
    }

    /// <summary>Follows every match of the run without a section of the run report (a tournament reads it match by match).</summary>
    public static MatchReport FollowMatches()
    {
        var report = new MatchReport();
        App.SafeGetModule<IMatchController>(report.Attach);
        return report;
    }

    public JsonNode? Build()
    {
        if (_match == null || (!_running && _ranking == null))
        {
            return null;
        }

        var timeline = new JsonArray();
        for (var i = 0; i < _rowTimes.Count; i++)
        {
            timeline.Add(new JsonObject { ["t"] = _rowTimes[i], ["crowds"] = Numbers(_crowds[i]), ["scores"] = Numbers(_scores[i]) });
        }

        return new JsonObject
        {
            ["seconds"] = _running ? Time.time - _begin : _seconds,
            ["ranking"] = _ranking?.DeepClone() ?? Ranking(),
            ["leadChanges"] = _leadChanges,
            ["joins"] = _joins,
            ["timeline"] = timeline,
            ["player"] = _player.Build(),
        };
    }

    private void Attach(IMatchController? match)
    {
        _match = match;
        if (match == null)
        {
            return;
        }

        match.OnMathBegin += OnBegin;
        match.OnMathEnd += OnEnd;
        if (match is MatchController concrete)
        {
            concrete.ScoreEventCounted += OnScoreEvent;
            concrete.ScoreUpdated += OnScoreUpdated;
        }
    }

    private void OnBegin()
    {
        _players ??= App.GetModule<IPlayerSystem>();
        _crowds.Clear();
        _scores.Clear();
        _rowTimes.Clear();
        _ranking = null;
        _joins = 0;
        _leadChanges = 0;
        _leader = null;
        _begin = Time.time;
        _crowdsBefore = new int[_players?.GetTeams().Count ?? 0];
        _scoreStepThisFrame = false;
        _player.Begin();
        if (!_running)
        {
            _running = true;
            App.GetModule<ITaskSystem>()?.Subscribe(Follow());
        }
    }

    private void OnEnd()
    {
        _seconds = Time.time - _begin;
        if (_scoreStepThisFrame)
        {
            TakeRow();
        }

        _running = false;
        _player.End();
        _ranking = Ranking();
    }

    private void OnScoreEvent(Team team, ScoreEvent scoreEvent)
    {
        if (_running && scoreEvent == ScoreEvent.AddUnit)
        {
            _joins++;
            _player.CountJoin(team);
        }
    }

    // Only the per-second step scales its score; joins and the zero entries do not.
    private void OnScoreUpdated(Team team, int score, bool useMultiplication)
    {
        if (_running && useMultiplication)
        {
            _scoreStepThisFrame = true;
        }
    }

    private IEnumerator Follow()
    {
        while (_running)
        {
            yield return _endOfFrame;
            if (!_running)
            {
                break;
            }

            CountLeadChange();
            if (_scoreStepThisFrame)
            {
                TakeRow();
                _scoreStepThisFrame = false;
            }

            SampleCrowds();
            _player.Sample(_players, Time.time - _begin);
        }
    }

    private void SampleCrowds()
    {
        for (var i = 0; i < _crowdsBefore.Length; i++)
        {
            _crowdsBefore[i] = _players!.GetPlayer((byte)i)?.TeamSize ?? 0;
        }
    }

    private void CountLeadChange()
    {
        var scores = _match!.Scores;
        var top = scores.Count > 0 && scores[0].Value > 0 ? scores[0].Key : null;
        if (top != null && !ReferenceEquals(top, _leader))
        {
            if (_leader != null)
            {
                _leadChanges++;
            }

            _leader = top;
        }
    }

    private void TakeRow()
    {
        var teams = _players?.GetTeams();
        if (teams == null)
        {
            return;
        }

        var crowds = (int[])_crowdsBefore.Clone();
        var scores = new int[teams.Count];
        for (var i = 0; i < teams.Count; i++)
        {
            scores[i] = ScoreOf(teams[i]);
        }

        _rowTimes.Add(MathF.Round(Time.time - _begin, 3));
        _crowds.Add(crowds);
        _scores.Add(scores);
    }

    private int ScoreOf(Team team)
    {
        var scores = _match!.Scores;
        for (var i = 0; i < scores.Count; i++)
        {
            if (ReferenceEquals(scores[i].Key, team))
            {
                return scores[i].Value;
            }
        }

        return 0;
    }

    private JsonArray Ranking()
    {
        var ranking = new JsonArray();
        var teams = _players?.GetTeams();
        foreach (var (team, score) in _match!.Scores)
        {
            var index = -1;
            for (var i = 0; teams != null && i < teams.Count; i++)
            {
                if (ReferenceEquals(teams[i], team))
                {
                    index = i;
                }
            }

            var crowd = index >= 0 ? _players!.GetPlayer((byte)index)?.TeamSize ?? 0 : 0;
            ranking.Add(new JsonObject { ["team"] = index, ["nickname"] = team.Name, ["score"] = score, ["crowd"] = crowd });
        }

        return ranking;
    }

    private static JsonArray Numbers(int[] values)
    {
        var array = new JsonArray();
        foreach (var value in values)
        {
            array.Add(value);
        }

        return array;
    }
}
