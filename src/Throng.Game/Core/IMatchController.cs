namespace Throng.Game.Core;

/// <summary>The match clock, the score table and the begin and end events of one match at a time.</summary>
[BaseModule]
public interface IMatchController : IModule
{
    /// <summary>True while time is left on the clock.</summary>
    bool IsMatchActive { get; }

    /// <summary>Seconds left; zero or less between matches.</summary>
    float TimeToEndMatch { get; }

    /// <summary>Every team with an entry, highest score first; equal scores keep the order the teams entered the table.</summary>
    IReadOnlyList<KeyValuePair<Team, int>> Scores { get; }

    /// <summary>Empties the score table and starts the clock from the remote match length.</summary>
    void BeginMatch();

    /// <summary>Adds the score the event is worth and returns the team's new score.</summary>
    int UpdateScoreByEvent(Team team, ScoreEvent scoreEvent);

    /// <summary>Adds <paramref name="score"/> (scaled by the match's factor when asked) and returns the team's new score.</summary>
    int UpdateScore(Team team, int score, bool useMultiplication);

    /// <summary>Runs the clock out now: the match ends on the next frame with the scores as they stand.</summary>
    void EndMatchNow();

    event Action OnMathBegin;

    event Action OnMathEnd;

    /// <summary>Raised once for every whole second of the match; the last one comes just before <see cref="OnMathEnd"/>.</summary>
    event Action OnMatchSecond;
}
