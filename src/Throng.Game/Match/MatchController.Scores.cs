using System.Text.Json.Serialization;
using Throng.Game.Core;

namespace Throng.Game.Match;

public sealed partial class MatchController
{
    private const int TeamCapacity = 6;

    // By identity: a team's hash follows its name, and names change from match to match.
    private readonly Dictionary<Team, int> _scores = new(TeamCapacity, ReferenceEqualityComparer.Instance);
    private readonly List<Team> _entryOrder = new(TeamCapacity);
    private readonly List<KeyValuePair<Team, int>> _ranked = new(TeamCapacity);
    private bool _rankedStale;

    /// <summary>
    /// PERF: one list, re-ranked only after a score changed and reused by every read, so the
    /// displays that poll it allocate nothing. Copy it to keep a ranking past the next change.
    /// </summary>
    public IReadOnlyList<KeyValuePair<Team, int>> Scores
    {
        get
        {
            if (_rankedStale)
            {
                Rank();
            }

            return _ranked;
        }
    }

    /// <summary>Every score event as it is counted, before its score is added (match recorders).</summary>
    public event Action<Team, ScoreEvent>? ScoreEventCounted;

    /// <summary>What one unit joining a team is worth.</summary>
    [JsonIgnore]
    public int HitScoreBonus => _hitScoreBonus;

    public int UpdateScoreByEvent(Team team, ScoreEvent scoreEvent)
    {
        ScoreEventCounted?.Invoke(team, scoreEvent);
        return UpdateScore(team, scoreEvent == ScoreEvent.AddUnit ? _hitScoreBonus : 0, false);
    }

    /// <summary>Every score as it is added, before any scaling, with whether it is scaled (match recorders).</summary>
    public event Action<Team, int, bool>? ScoreUpdated;

    public int UpdateScore(Team team, int score, bool useMultiplication)
    {
        ArgumentNullException.ThrowIfNull(team);
        ScoreUpdated?.Invoke(team, score, useMultiplication);
        if (useMultiplication)
        {
            score = (int)(score * _multiplicationScoreBonus);
        }

        if (_scores.TryGetValue(team, out var current))
        {
            score += current;
        }
        else
        {
            _entryOrder.Add(team);
        }

        _scores[team] = score;
        _rankedStale = true;
        return score;
    }

    private void ClearScores()
    {
        _scores.Clear();
        _entryOrder.Clear();
        _ranked.Clear();
        _rankedStale = false;
    }

    /// <summary>Insertion sort: stable, so equal scores keep their entry order, and it needs no buffer of its own.</summary>
    private void Rank()
    {
        _ranked.Clear();
        foreach (var team in _entryOrder)
        {
            var entry = new KeyValuePair<Team, int>(team, _scores[team]);
            var at = _ranked.Count;
            while (at > 0 && _ranked[at - 1].Value < entry.Value)
            {
                at--;
            }

            _ranked.Insert(at, entry);
        }

        _rankedStale = false;
    }
}
