/*
 * Implements IMatchController with TimeToEndMatch as its whole state: the match is active while
 * that is above zero, and nothing here counts it down. Begin and End change it and raise the
 * matching event, and score updates throw.
 */
using Throng.Game.Core;

namespace Throng.Game.Tests.World;

/// <summary>A match whose clock the test switches on and off.</summary>
public sealed class FakeMatch : IMatchController
{
    public event Action? OnMathBegin;

    public event Action? OnMathEnd;

    // The world tests keep no score, so no second is ever counted.
    public event Action? OnMatchSecond
    {
        add { }
        remove { }
    }

    public ModuleStatus Status => ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

    public bool IsMatchActive => TimeToEndMatch > 0f;

    public float TimeToEndMatch { get; set; }

    public IReadOnlyList<KeyValuePair<Team, int>> Scores => [];

    public void Begin(float seconds = 120f)
    {
        // Raised before the clock is set, so on a fresh match listeners still see IsMatchActive as
        // false.
        OnMathBegin?.Invoke();
        TimeToEndMatch = seconds;
    }

    public void End()
    {
        TimeToEndMatch = 0f;
        OnMathEnd?.Invoke();
    }

    public void BeginMatch() => Begin();

    /// <summary>
    /// Stops the clock like End, but raises no OnMathEnd.
    /// </summary>
    public void EndMatchNow() => TimeToEndMatch = 0f;

    public int UpdateScoreByEvent(Team team, ScoreEvent scoreEvent) => throw new NotSupportedException("the world tests keep no score");

    public int UpdateScore(Team team, int score, bool useMultiplication) => throw new NotSupportedException("the world tests keep no score");

    public void Initialize()
    {
    }

    public void SetEnable(bool value)
    {
    }

    public void Dispose()
    {
    }
}
