namespace Throng.Game.Core;

/// <summary>Why a team's score changes without the caller naming an amount.</summary>
public enum ScoreEvent
{
    /// <summary>A unit joined that team's crowd.</summary>
    AddUnit = 0,
}
