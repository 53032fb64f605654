/*
 * Plays whole matches through GameLauncher.Run and checks what the run writes out. Play fills in
 * the launch options, fails the test on a non-zero exit code and returns the output text;
 * PlayMatch asks for a report and parses it as JSON. Runs within a test use different data
 * folders, so what one run stores does not reach the next, and the seed is what makes two matches
 * alike.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Throng.Game.Core;
using Throng.Game.Launch;
using Throng.Game.Match;
using Throng.Game.World;

namespace Throng.Game.Tests.Match;

public sealed class HeadlessMatchTests : CleanStateTest
{
    /// <summary>
    /// Also the expected number of timeline rows, as the report holds one for each second.
    /// </summary>
    private const int MatchSeconds = 8;
    /// <summary>
    /// Points a team gains for every unit that joins it.
    /// </summary>
    private const int JoinBonus = 100;

    [Fact]
    public void ASeededMatchOfBotsPlaysToTheEndByItselfAndRepeatsExactly()
    {
        var first = PlayMatch(seed: 7, "first");
        var again = PlayMatch(seed: 7, "again");
        // A different seed must give a different timeline; without this, a launcher that ignored
        // the seed would pass the comparison of equal runs.
        var other = PlayMatch(seed: 8, "other");

        // Only the match part and the frame count have to repeat; the rest of the report is not
        // compared.
        Assert.Equal(first["match"]!.ToJsonString(), again["match"]!.ToJsonString());
        Assert.Equal(first["frames"]!.GetValue<int>(), again["frames"]!.GetValue<int>());
        Assert.NotEqual(first["match"]!["timeline"]!.ToJsonString(), other["match"]!["timeline"]!.ToJsonString());

        // Ended by the match, not by a frame count: the results are open in the last frame.
        var match = first["match"]!;
        Assert.Equal(MatchSeconds, match["seconds"]!.GetValue<double>(), 1);
        Assert.Equal(["Startup", "game"], first["scenes"]!.AsArray().Select(n => n!.GetValue<string>()));
        // Objects of the last run remain after Run returns. Finding a single results screen also
        // shows that those of the two earlier runs are gone.
        Assert.Single(EngineObject.FindObjectsOfType<GameResult>());
        Assert.Equal(6, match["ranking"]!.AsArray().Count);
        Assert.Equal(MatchSeconds, match["timeline"]!.AsArray().Count);
    }

    [Fact]
    public void TheScoresAreTheJoinBonusesPlusEachSecondsCrowds()
    {
        var match = PlayMatch(seed: 7, "scores")["match"]!;
        var timeline = match["timeline"]!.AsArray();
        var joins = match["joins"]!.GetValue<int>();
        // With no joins the sums below could agree without testing the bonus at all.
        Assert.True(joins > 0, "no unit joined: the match did not play");

        // Adds the crowds of all teams over all rows. With 3 joins and crowds adding up to 500,
        // the final scores must total 100 * 3 + 500 = 800.
        var perSecond = timeline.Sum(row => row!["crowds"]!.AsArray().Sum(c => c!.GetValue<int>()));
        var final = match["ranking"]!.AsArray().Sum(line => line!["score"]!.GetValue<int>());
        Assert.Equal((JoinBonus * joins) + perSecond, final);

        // Between two rows a team gains its crowd of the later row plus a bonus per join.
        for (var r = 1; r < timeline.Count; r++)
        {
            for (var team = 0; team < 6; team++)
            {
                // A gain of 230 with a crowd of 30 leaves 200, which is two joins; a gain of 225
                // would leave 195 and fail.
                var gained = Score(timeline[r]!, team) - Score(timeline[r - 1]!, team);
                var crowd = timeline[r]!["crowds"]![team]!.GetValue<int>();
                Assert.True(gained >= crowd && (gained - crowd) % JoinBonus == 0, $"team {team}, row {r}: gained {gained} with a crowd of {crowd}");
            }
        }

        var ranking = match["ranking"]!.AsArray();
        var scores = ranking.Select(line => line!["score"]!.GetValue<int>()).ToArray();
        // Teams with equal scores may stand in either order, since only the scores are compared.
        Assert.Equal(scores.OrderDescending(), scores);
        Assert.Equal(6, ranking.Select(line => line!["team"]!.GetValue<int>()).Distinct().Count());
    }

    [Fact]
    public void AMatchGivenAUnitCountHasThatManyFromTheStartAndNoWavesBeyond()
    {
        // More than the start count of the content and fewer than its cap, so waves would add to it.
        const int units = 260;
        var report = PlayMatch(seed: 7, "sized", units);

        // The main player's bonus units join at the start on top, as in every match.
        var bonus = int.Parse(report["remoteConfig"]!["AdsBonusUnitCount"]!["value"]!.GetValue<string>(), CultureInfo.InvariantCulture);
        // Joins move units from one team's count to another's, so the sum still shows how many
        // there were at the start.
        var counted = report["units"]!.AsObject().Sum(team => team.Value!.GetValue<int>());
        Assert.Equal(units + bonus, counted);
        Assert.True(report["match"]!["joins"]!.GetValue<int>() > 0, "no unit joined: the match did not play");
    }

    [Fact]
    public void WithoutAReportTheRunPrintsEachTeamsPlaceScoreAndCrowdAsTheReportRanksThem()
    {
        // Both runs use the same seed and include a player, so the report of the first can predict
        // the text printed by the second.
        var match = PlayMatch(seed: 7, "ranked", botsOnly: false)["match"]!;
        var ranking = match["ranking"]!.AsArray();
        var yourTeam = match["player"]!["team"]!.GetValue<int>();
        var printed = Play(seed: 7, "printed", botsOnly: false, report: false).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Read after the second run, because App then holds that run's modules and so the name
        // that was printed.
        var you = App.GetModule<IPlayerSystem>()!.PlayerTeam;

        // Each run has a data folder of its own, and so a generated name of its own for the player.
        Assert.Equal($"Match over after {MatchSeconds} s:", printed[0]);
        var expected = ranking.Select((line, place) =>
        {
            var name = line!["team"]!.GetValue<int>() == yourTeam ? you + " (you)" : line["nickname"]!.GetValue<string>();
            return $"{place + 1}. {name} score {line["score"]!.GetValue<int>()} crowd {line["crowd"]!.GetValue<int>()}";
        });
        // The printed columns are padded, so runs of spaces are reduced to one before comparing.
        Assert.Equal(expected, printed.Skip(1).Select(line => string.Join(' ', line.Split(' ', StringSplitOptions.RemoveEmptyEntries))));
        Assert.Single(printed, line => line.Contains("(you)", StringComparison.Ordinal));
    }

    private static int Score(JsonNode row, int team) => row["scores"]![team]!.GetValue<int>();

    /// <summary>
    /// Leaving units null sets no count of its own, and the match starts with its usual number.
    /// </summary>
    private JsonObject PlayMatch(int seed, string folder, int? units = null, bool botsOnly = true) =>
        JsonNode.Parse(Play(seed, folder, botsOnly, report: true, units))!.AsObject();

    private string Play(int seed, string folder, bool botsOnly, bool report, int? units = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions
        {
            Seed = seed,
            BotsOnly = botsOnly,
            MatchSeconds = MatchSeconds,
            Report = report,
            DataDir = Folder.File(folder),
            ServicesUnavailable = true,
            WorldUnits = units,
        };

        var code = GameLauncher.Run(options, output, errors);

        // The launcher's error text becomes the failure message, so a failed run explains itself.
        Assert.True(code == 0, errors.ToString());
        return output.ToString();
    }
}
