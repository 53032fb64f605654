using System.Collections;
using Throng.Game.Core;
using Throng.Game.Match;

namespace Throng.Game.World;

public sealed partial class Player3D_navMesh
{
    private IMatchController? _scoringMatch;
    private Action? _addCrowdScore;
    private Action? _stopScoring;

    /// <summary>A unit joins: the crowd grows and the team earns the match's per-unit bonus.</summary>
    public void Attach(IUnit unit)
    {
        TeamSize++;
        var match = MatchController;
        if (match != null && Team != null)
        {
            Score = match.UpdateScoreByEvent(Team, ScoreEvent.AddUnit);
        }

        _units.Add(unit);
    }

    /// <summary>A unit leaves; what it earned the team stays earned.</summary>
    public void Detach(IUnit unit)
    {
        TeamSize--;
        _units.Remove(unit);
    }

    /// <summary>
    /// Every whole second of the match the crowd's size goes onto the team's score. The seconds
    /// are the match clock's own, so every leader scores on the same frames, the last second is
    /// scored before the match ends and nothing is scored after it.
    /// </summary>
    private void StartScoring()
    {
        var match = MatchController;
        if (match == null || !match.IsMatchActive)
        {
            return;
        }

        _scoringMatch = match;
        match.OnMatchSecond += _addCrowdScore ??= AddCrowdScore;
        match.OnMathEnd += _stopScoring ??= StopScoring;
    }

    private void AddCrowdScore()
    {
        if (Team != null && _scoringMatch != null)
        {
            Score = _scoringMatch.UpdateScore(Team, TeamSize, true);
        }
    }

    private void StopScoring()
    {
        if (_scoringMatch == null)
        {
            return;
        }

        _scoringMatch.OnMatchSecond -= _addCrowdScore!;
        _scoringMatch.OnMathEnd -= _stopScoring!;
        _scoringMatch = null;
    }
}
