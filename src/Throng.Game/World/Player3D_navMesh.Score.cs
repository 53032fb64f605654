using System.Collections;
using Throng.Game.Core;

namespace Throng.Game.World;

public sealed partial class Player3D_navMesh
{
    private const float ScoreInterval = 1f;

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

    /// <summary>Every full second of the match the crowd's size goes onto the team's score.</summary>
    private IEnumerator ScoreRoutine()
    {
        var match = MatchController;
        if (match == null || !match.IsMatchActive)
        {
            yield break;
        }

        var next = Time.time + ScoreInterval;
        while (!IsDestroyed)
        {
            while (Time.time >= next)
            {
                if (Team != null)
                {
                    Score = match.UpdateScore(Team, TeamSize, true);
                }

                if (!match.IsMatchActive)
                {
                    yield break;
                }

                next = Time.time + ScoreInterval;
            }

            yield return null;
        }
    }
}
