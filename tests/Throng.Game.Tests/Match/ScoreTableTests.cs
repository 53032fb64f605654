/*
 * Feeds score updates to a MatchController that has no registry and no begun match, and checks its
 * totals, ranking, scaling, event worth and team keys. The ranking cases are written as text such
 * as "A:300 B:500", which Split turns into updates applied from left to right, and the table is
 * then printed in the same form for comparison.
 */
using Throng.Game.Core;
using Throng.Game.Match;

namespace Throng.Game.Tests.Match;

/// <summary>The score table needs no frames: every case runs on a bare module.</summary>
public sealed class ScoreTableTests
{
    /// <summary>
    /// In "A:100 B:150 C:150 A:50" A is the last to reach 150 yet ranks first, because ties follow
    /// the order in which teams first entered the table, not when they reached the score.
    /// </summary>
    [Theory]
    [InlineData("A:300 B:500 C:300", "B:500 A:300 C:300")]
    [InlineData("A:0 B:0 C:0", "A:0 B:0 C:0")]
    [InlineData("A:100 B:200 C:300", "C:300 B:200 A:100")]
    [InlineData("A:100 B:100 B:50", "B:150 A:100")]
    [InlineData("A:100 B:150 C:150 A:50", "A:150 B:150 C:150")]
    [InlineData("A:-10 B:0", "B:0 A:-10")]
    public void ScoresRankHighestFirstAndEqualScoresKeepEntryOrder(string updates, string ranked)
    {
        var match = new MatchController();
        var teams = new Dictionary<string, Team>();
        foreach (var update in updates.Split(' '))
        {
            var (name, score) = Split(update);
            // One Team per name, because the table tells teams apart by object: a new Team for
            // each update would split "B:100 B:50" into two entries.
            var team = teams.TryGetValue(name, out var known) ? known : teams[name] = new Team(name, Color.white, Color.white);
            match.UpdateScore(team, score, false);
        }

        Assert.Equal(ranked, string.Join(' ', match.Scores.Select(s => $"{s.Key.Name}:{s.Value}")));
    }

    /// <summary>
    /// 1.5 × 7 = 10.5 adds 10, and 1.5 × -7 = -10.5 adds -10, where rounding down would give -11.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 7, true, 10)]
    [InlineData(1.5f, -7, true, -10)]
    [InlineData(1.5f, 7, false, 7)]
    [InlineData(1f, 7, true, 7)]
    [InlineData(0.5f, 3, true, 1)]
    [InlineData(2f, 0, true, 0)]
    public void OnlyAMultipliedUpdateIsScaledAndItRoundsTowardZero(float factor, int score, bool useMultiplication, int added)
    {
        var match = new MatchController(100, factor);
        var team = new Team("Red", Color.white, Color.white);
        // The unscaled 1000 shows that the factor touches only the new points: 7 at 1.5 gives
        // 1010, while scaling the whole total would give 1510.
        match.UpdateScore(team, 1000, false);

        Assert.Equal(1000 + added, match.UpdateScore(team, score, useMultiplication));
        Assert.Equal(1000 + added, match.Scores[0].Value);
    }

    /// <summary>
    /// The null row uses the parameterless constructor and so pins the default worth of 100. The
    /// last row is an event worth nothing, which must still give the team an entry, at 0.
    /// </summary>
    [Theory]
    [InlineData(null, ScoreEvent.AddUnit, 100)]
    [InlineData(250, ScoreEvent.AddUnit, 250)]
    [InlineData(250, (ScoreEvent)7, 0)]
    public void AnEventAddsWhatItIsWorthAndGivesTheTeamAnEntry(int? hitBonus, ScoreEvent scoreEvent, int worth)
    {
        var match = hitBonus is { } bonus ? new MatchController(bonus, 1f) : new MatchController();
        var team = new Team("Red", Color.white, Color.white);

        Assert.Equal(worth, match.UpdateScoreByEvent(team, scoreEvent));
        Assert.Equal(2 * worth, match.UpdateScoreByEvent(team, scoreEvent));
        Assert.Equal(new KeyValuePair<Team, int>(team, 2 * worth), Assert.Single(match.Scores));
    }

    [Fact]
    public void TeamsAreEntriesByIdentityNotByName()
    {
        var match = new MatchController();
        var first = new Team("Twin", Color.white, Color.white);
        var second = new Team("Twin", Color.white, Color.white);
        match.UpdateScore(first, 10, false);
        match.UpdateScore(second, 20, false);

        // A renamed team (the next match's nickname) still finds its entry.
        first.UpdateName("Renamed");
        // 10 + 5 = 15 shows the old entry was found after the rename; a new one would return 5.
        Assert.Equal(15, match.UpdateScore(first, 5, false));

        Assert.Equal([(second, 20), (first, 15)], match.Scores.Select(s => (s.Key, s.Value)));
    }

    private static (string Name, int Score) Split(string update)
    {
        var parts = update.Split(':');
        // The invariant culture makes "-10" parse alike whatever the machine's regional settings.
        return (parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
