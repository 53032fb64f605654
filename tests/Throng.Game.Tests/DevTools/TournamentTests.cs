/*
 * Plays whole tournaments in process through GameLauncher.Run and checks what they print, then
 * feeds hand-made matches to TournamentReport.Of to check the summary arithmetic on its own. Play
 * is the path for the JSON runs: it builds the options, requires exit code 0 and returns the
 * parsed report together with the error lines. Outcomes cuts a report down to what a seed decides,
 * so two runs can be compared as text. Match supplies the records for the arithmetic tests, which
 * start no game. Each run is given its own data folder name under the test's Folder.
 */
using System.Text.Json.Nodes;
using Throng.Game.DevTools;
using Throng.Game.Launch;

namespace Throng.Game.Tests.DevTools;

public sealed class TournamentTests : CleanStateTest
{
    [Fact]
    public void EveryMatchIsAFreshLoadOfTheGameSceneOnItsOwnSeedAndTheSameSeedPlaysTheSameTournament()
    {
        // The first two runs differ only in their data folder, so equal results must come from the
        // seed and not from anything left on disk.
        var (first, errors) = Play(matches: 3, seconds: 4, seed: 5, "first");
        var (again, _) = Play(matches: 3, seconds: 4, seed: 5, "again");
        // One match is enough here, because only the first outcome of this run is compared.
        var (other, _) = Play(matches: 1, seconds: 4, seed: 6, "other");

        // Start-up is loaded once, and after it the game scene is loaded again for each of the 3
        // matches instead of being reused.
        Assert.Equal(["Startup", "game", "game", "game"], first["scenes"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(3, errors.Count(line => line == "GameScene::StartComplete()"));
        Assert.Equal(3, errors.Count(line => line.StartsWith("Tournament: match ", StringComparison.Ordinal)));

        var results = first["tournament"]!["results"]!.AsArray();
        Assert.Equal([0, 1, 2], results.Select(r => r!["index"]!.GetValue<int>()));
        // Matches of one tournament must not share a seed, or they would all play out alike.
        Assert.Equal(3, results.Select(r => r!["seed"]!.GetValue<int>()).Distinct().Count());
        // Compared after rounding to one decimal, so a match that ends a fraction of a frame late,
        // such as at 4.02 seconds, still passes.
        Assert.All(results, r => Assert.Equal(4, r!["seconds"]!.GetValue<double>(), 1));
        Assert.All(results, r => Assert.True(r!["units"]!.GetValue<int>() > 0 && r["winner"]!["crowd"]!.GetValue<int>() > 0, r.ToJsonString()));
        Assert.All(results, r =>
        {
            var crowds = r!["crowds"]!.AsArray().Select(c => c!.GetValue<int>()).ToList();
            Assert.Equal(6, crowds.Count);
            // The crowds are listed from largest to smallest, not by slot; scoresBySlot below is
            // the list that is indexed by spawn slot.
            Assert.Equal(crowds.OrderDescending(), crowds);
            Assert.Contains(r["winner"]!["crowd"]!.GetValue<int>(), crowds);
            // Each unit is counted once, either in one of the six crowds or as neutral. The
            // winner's share is a fraction of this total.
            Assert.Equal(r["units"]!.GetValue<int>(), crowds.Sum() + r["neutral"]!.GetValue<int>());

            // Every spawn point started a leader, and the winner's point holds the best score.
            var slotScores = r["scoresBySlot"]!.AsArray().Select(c => c!.GetValue<int>()).ToList();
            Assert.Equal(6, slotScores.Count);
            Assert.All(slotScores, score => Assert.True(score >= 0, r.ToJsonString()));
            // Compares scores instead of slot numbers, so a tie for the best score passes
            // whichever of the tied slots is named the winner.
            Assert.Equal(slotScores.Max(), slotScores[r["winner"]!["slot"]!.GetValue<int>()]);
            Assert.InRange(r["mainSlot"]!.GetValue<int>(), 0, 5);
            // The upper bound is the 4-second match plus a tenth, which leaves room for a last
            // frame that runs past the end.
            Assert.InRange(r["longestFrame"]!["second"]!.GetValue<double>(), 0d, 4.1d);
        });
        // Each match credits exactly one slot, so the wins over all slots add up to the 3 matches.
        Assert.Equal(3, first["tournament"]!["winsBySlot"]!.AsObject().Sum(slot => slot.Value!.GetValue<int>()));

        Assert.Equal(Outcomes(first), Outcomes(again));
        Assert.NotEqual(Outcomes(first)[0], Outcomes(other)[0]);
    }

    /// <summary>
    /// Short matches of the shipped content, so the bounds are below what full matches reach
    /// (a 40-second match ends with the whole town of 1,200 out, half of it still neutral, and
    /// crowds of about a hundred): bots that stand still, or a spawn point that wins nearly every
    /// match, fail them. The winner's share of the town says little this early, so it is only kept
    /// from collapsing; the full-length share is the tournament's to show. Six
    /// matches over six spawn points give one of them three or four wins now and then by chance,
    /// so only five or six fail.
    /// </summary>
    [Fact]
    public void ShortMatchesOfTheShippedContentStayWorthPlaying()
    {
        var (report, _) = Play(matches: 6, seconds: 40, seed: 1, "guard");

        var summary = report["tournament"]!;
        var results = summary["results"]!.AsArray();
        var leadChanges = summary["leadChanges"]!["mean"]!.GetValue<double>();
        var topSlotWins = summary["winsBySlot"]!.AsObject().Max(slot => slot.Value!.GetValue<int>());
        var share = summary["winnerShare"]!["mean"]!.GetValue<double>();
        var smallestWinner = results.Min(r => r!["winner"]!["crowd"]!.GetValue<int>());
        // The whole summary goes into each failure message, so a missed bound can be judged
        // without playing the matches again.
        var seen = summary.ToJsonString();
        Assert.True(leadChanges >= 3, $"{leadChanges} lead changes a match: {seen}");
        Assert.True(topSlotWins <= 4, $"one spawn slot won {topSlotWins} of 6: {seen}");
        Assert.True(share >= 0.05, $"the winner holds {share:P1} of the town: {seen}");
        // This bound is on the worst of the six matches, unlike the two means above, so a single
        // match with a weak winner fails it.
        Assert.True(smallestWinner >= 50, $"a winner with a crowd of {smallestWinner}: {seen}");
    }

    /// <summary>
    /// Short matches against the reference player at the two ends. In a minute the player's own
    /// place says little, so the bounds are on the bots: Easy bots let the town go to no one
    /// crowd, Hard bots gather it much faster, and Hard bots still trade the lead among themselves.
    /// The player is in every match, in a place of its own. The 50-match rows are the
    /// tournament's to show.
    /// </summary>
    [Fact]
    public void AgainstTheReferencePlayerEasyBotsGatherLessThanHardOnes()
    {
        // Both runs use the same seed, length and number of matches, which leaves difficulty as
        // the only setting that differs.
        var (easy, _) = Play(matches: 4, seconds: 60, seed: 1, "easy", autoplay: true, difficulty: "easy");
        var (hard, _) = Play(matches: 4, seconds: 60, seed: 1, "hard", autoplay: true, difficulty: "hard");

        var easyShare = easy["tournament"]!["winnerShare"]!["mean"]!.GetValue<double>();
        var hardShare = hard["tournament"]!["winnerShare"]!["mean"]!.GetValue<double>();
        var hardLeadChanges = hard["tournament"]!["leadChanges"]!["mean"]!.GetValue<double>();
        // The gap is in absolute share: with 20% at Easy, Hard must reach at least 23%.
        Assert.True(easyShare + 0.03 <= hardShare, $"the winner holds {easyShare:P1} of the town at Easy, {hardShare:P1} at Hard");
        Assert.True(hardLeadChanges >= 1, $"{hardLeadChanges} lead changes a match at Hard");
        Assert.All([easy, hard], report => Assert.All(report["tournament"]!["results"]!.AsArray(), r => Assert.InRange(r!["player"]!["place"]!.GetValue<int>(), 1, 6)));
    }

    [Fact]
    public void WithoutAReportTheSummaryIsTextOnStandardOutput()
    {
        var output = new StringWriter();
        // Report is left off, which selects the text form, and Seed is left unset, which the
        // heading line shows as seed 0.
        var options = new LaunchOptions { Tournament = 1, MatchSeconds = 2, DataDir = Folder.File("text") };

        Assert.Equal(0, GameLauncher.Run(options, output, new StringWriter()));

        // Splitting on the line feed alone can leave a carriage return at the end of a line, which
        // the prefix checks below ignore.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Tournament of 1 matches, seed 0: ", lines[0]);
        Assert.Contains(lines, line => line.StartsWith("lead changes per match: mean ", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("wins by spawn slot: ", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("winner's share of all units: mean ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a count below the range, a scene that is not a match, and a frame limit that
    /// would compete with the tournament's own end.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, "Throng: --tournament takes a whole number from 1 to 2147483647 (got \"0\").")]
    [InlineData(2, "world", null, "Throng: --tournament plays matches; it cannot be used with --scene world.")]
    [InlineData(2, null, 100, "Throng: --tournament ends after its last match; it cannot be used with --frames.")]
    public void ATournamentItCannotPlayIsOneLineAndTheBadOptionCode(int matches, string? scene, int? frames, string line)
    {
        var errors = new StringWriter();
        var options = new LaunchOptions { Tournament = matches, Scene = scene, Frames = frames, DataDir = Folder.File("bad") };

        Assert.Equal(ExitCodes.BadOption, GameLauncher.Run(options, new StringWriter(), errors));
        // Comparing the whole list requires that nothing else is written to the error output;
        // trimming drops a carriage return before the comparison.
        Assert.Equal([line], errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void TheSummaryCountsWinsBySlotAndSkinAndTheWinnersShareOfAllUnits()
    {
        // The winners' shares are 500/2000 = 0.25, 300/1500 = 0.2 and 900/2000 = 0.45, and the
        // lead changes average (1 + 6 + 2) / 3 = 3.
        TournamentMatch[] matches =
        [
            Match(0, leadChanges: 1, slot: 2, skin: "Chef", crowd: 500, units: 2000, longestMs: 12.5),
            Match(1, leadChanges: 6, slot: 2, skin: "Robot", crowd: 300, units: 1500, longestMs: 30.25),
            Match(2, leadChanges: 2, slot: 5, skin: "Chef", crowd: 900, units: 2000, longestMs: 8),
        ];

        var report = TournamentReport.Of(seed: 1, wallSeconds: 20, matches);

        Assert.Equal((3d, 1, 6), (report.LeadChangesMean, report.LeadChangesMin, report.LeadChangesMax));
        Assert.Equal(new Dictionary<int, int> { [2] = 2, [5] = 1 }, report.WinsBySlot);
        Assert.Equal(new Dictionary<string, int> { ["Chef"] = 2, ["Robot"] = 1 }, report.WinsBySkin);
        // Slot 2 won two of the three matches.
        Assert.Equal(2d / 3d, report.TopSlotShare, 6);
        // The extremes are each a single quotient and compare exactly, while the mean passes
        // through a sum and is compared to six decimals.
        Assert.Equal((0.2, 0.45), (report.WinnerShareMin, report.WinnerShareMax));
        Assert.Equal((0.25 + 0.2 + 0.45) / 3, report.WinnerShareMean, 6);
        // The second number is the match that held the longest frame, here index 1, counted from
        // zero.
        Assert.Equal((30.25, 1), (report.LongestFrameMs, report.LongestFrameMatch));
        Assert.Contains("winner's share of all units: mean 30.0%, min 20.0%, max 45.0%", report.ToText());
    }

    [Fact]
    public void WithTheReferencePlayerTheSummaryCountsItsPlacesWinsAndShareOfTheScore()
    {
        // Places 1, 3, 6 and 3 give one win in four (0.25) and three top-three finishes in four
        // (0.75). The score shares average (0.4 + 0.2 + 0 + 0.2) / 4 = 0.2.
        TournamentMatch[] matches =
        [
            Match(0, 1, 0, "Chef", 100, 1000, 5) with { PlayerPlace = 1, PlayerScoreShare = 0.4 },
            Match(1, 1, 0, "Chef", 100, 1000, 5) with { PlayerPlace = 3, PlayerScoreShare = 0.2 },
            Match(2, 1, 0, "Chef", 100, 1000, 5) with { PlayerPlace = 6, PlayerScoreShare = 0 },
            Match(3, 1, 0, "Chef", 100, 1000, 5) with { PlayerPlace = 3, PlayerScoreShare = 0.2 },
        ];

        var report = TournamentReport.Of(seed: 1, wallSeconds: 20, matches);
        // Match sets no player fields, so this report must leave the player out of both the text
        // and the JSON.
        var botsOnly = TournamentReport.Of(seed: 1, wallSeconds: 20, [Match(0, 1, 0, "Chef", 100, 1000, 5)]);

        Assert.Equal(new Dictionary<int, int> { [1] = 1, [3] = 2, [6] = 1 }, report.PlayerPlaces);
        Assert.Equal((0.25, 0.75, 0.2), (report.PlayerWinShare, report.PlayerTopThreeShare, report.PlayerScoreShareMean));
        Assert.Contains("player: wins 25.0%, top three 75.0%, mean share of the score 20.0%", report.ToText());
        Assert.DoesNotContain("player", botsOnly.ToText());
        Assert.Null(botsOnly.ToJson()["player"]);
    }

    /// <summary>
    /// Fills in the fields the summary tests don't vary with constants. The winner's share is not
    /// set here: the report has to work it out from crowd and units. Tests about the player add
    /// those fields using a with expression.
    /// </summary>
    private static TournamentMatch Match(int index, int leadChanges, int slot, string skin, int crowd, int units, double longestMs) => new()
    {
        Index = index,
        Seed = index,
        Seconds = 120,
        WallSeconds = 5,
        LeadChanges = leadChanges,
        WinnerTeam = 0,
        WinnerName = "T",
        WinnerSlot = slot,
        WinnerSkin = skin,
        WinnerCrowd = crowd,
        Units = units,
        LongestFrameMs = longestMs,
        StartFrameMs = 50,
    };

    // Everything but the real-time figures, which no seed repeats.
    private static List<string> Outcomes(JsonObject report) =>
    [
        .. report["tournament"]!["results"]!.AsArray().Select(r =>
        {
            // Works on a copy because Remove changes the object, and the same report is passed
            // here more than once.
            var match = r!.AsObject().DeepClone().AsObject();
            match.Remove("wallSeconds");
            match.Remove("longestFrameMs");
            match.Remove("startFrameMs");
            match.Remove("longestFrame");
            match.Remove("collections");
            // The comparison is on text, so a change in property order between two runs would
            // count as a difference too.
            return match.ToJsonString();
        }),
    ];

    /// <summary>
    /// Runs one tournament to its end and hands back its report and error lines. Folder should
    /// differ between calls in one test, so that no run starts from another's saved data.
    /// </summary>
    private (JsonObject Report, string[] Errors) Play(int matches, int seconds, int seed, string folder, bool autoplay = false, string? difficulty = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions { Tournament = matches, MatchSeconds = seconds, Seed = seed, Report = true, DataDir = Folder.File(folder), Autoplay = autoplay, Difficulty = difficulty };

        var code = GameLauncher.Run(options, output, errors);

        // The captured error output is the failure message, which shows why a run was refused or
        // broke off.
        Assert.True(code == 0, errors.ToString());
        // Parsing fails if anything besides the one JSON document reaches standard output. Error
        // lines are trimmed so tests can compare them whole.
        return (JsonNode.Parse(output.ToString())!.AsObject(), errors.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }
}
