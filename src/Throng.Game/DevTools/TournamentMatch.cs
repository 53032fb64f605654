namespace Throng.Game.DevTools;

/// <summary>How one match of a tournament ended: who won from where, with how much of the town, and how smoothly it ran.</summary>
public sealed record TournamentMatch
{
    /// <summary>Place in the tournament, from 0.</summary>
    public required int Index { get; init; }

    /// <summary>The seed the match's random stream started from.</summary>
    public required int Seed { get; init; }

    /// <summary>Game seconds the match lasted.</summary>
    public required double Seconds { get; init; }

    /// <summary>Real seconds from the frame the match began to the frame it ended.</summary>
    public required double WallSeconds { get; init; }

    public required int LeadChanges { get; init; }

    /// <summary>Team index of the team with the best score.</summary>
    public required int WinnerTeam { get; init; }

    public required string WinnerName { get; init; }

    /// <summary>The spawn point the winner's leader started from, in the scene's order; −1 when unknown.</summary>
    public required int WinnerSlot { get; init; }

    public required string WinnerSkin { get; init; }

    public required int WinnerCrowd { get; init; }

    /// <summary>Every unit in the town at the end, neutral ones included.</summary>
    public required int Units { get; init; }

    /// <summary>Every leader's crowd at the end, biggest first; the winner by score need not hold the first.</summary>
    public int[] Crowds { get; init; } = [];

    /// <summary>Every spawn point's team score at the end, in the scene's order; −1 where no leader started.</summary>
    public int[] ScoresBySlot { get; init; } = [];

    /// <summary>The spawn point of the main player, who got the start-of-match bonus; −1 when unknown.</summary>
    public int MainSlot { get; init; } = -1;

    /// <summary>Units in no crowd at the end.</summary>
    public int Neutral => Units - Crowds.Sum();

    /// <summary>The longest real frame of the match, in milliseconds (the frame that began it, which builds the population, apart).</summary>
    public required double LongestFrameMs { get; init; }

    /// <summary>The real time of the frame the match began in: the start population and the leaders are made in it.</summary>
    public required double StartFrameMs { get; init; }

    /// <summary>Game seconds from the match's start to the end of its longest frame.</summary>
    public double LongestFrameSecond { get; init; }

    /// <summary>The collector's pauses in the longest frame, in milliseconds.</summary>
    public double LongestFrameGcMs { get; init; }

    /// <summary>Time the runtime spent compiling methods in the longest frame, on any thread, in milliseconds.</summary>
    public double LongestFrameJitMs { get; init; }

    /// <summary>Garbage collections of generations 0, 1 and 2 during the match (a collection of a generation counts for the younger ones too).</summary>
    public int[] Collections { get; init; } = [0, 0, 0];

    /// <summary>Where the human's team finished by score, from 1; 0 in a match of bots only.</summary>
    public int PlayerPlace { get; init; }

    /// <summary>The human's score as a part of all teams' scores (0 to 1); 0 in a match of bots only.</summary>
    public double PlayerScoreShare { get; init; }

    /// <summary>The winner's crowd as a part of all units (0 to 1).</summary>
    public double WinnerShare => Units > 0 ? (double)WinnerCrowd / Units : 0d;
}
