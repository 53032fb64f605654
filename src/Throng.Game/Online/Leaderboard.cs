namespace Throng.Game.Online;

/// <summary>The leaderboard window's types the server client shares: the periods and one line of a board.</summary>
public sealed partial class Leaderboard
{
    /// <summary>The board's period; the server client names each one through its PeriodModes.</summary>
    public enum Mode
    {
        Week = 0,
        Month = 1,
        Total = 2,
    }

    /// <summary>One line of a board, in the server's order.</summary>
    public readonly record struct UserScore(string Name, int Score);
}
