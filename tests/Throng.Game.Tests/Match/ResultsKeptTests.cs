/*
 * Plays short matches and checks that best score, experience and level, and the sign-in provider,
 * reach the data folder. PlayMatch covers a whole launch with a report and a live server, and can
 * be repeated on the same folder; the other tests open a GameSession themselves to look at the
 * state before the run ends or while it quits. Each check of the disk opens a new PreferenceStore
 * on the folder.
 */
using System.Text.Json.Nodes;
using Throng.Engine.Platform;
using Throng.Engine.Storage;
using Throng.Game.Launch;
using Throng.Game.Match;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Tests.Online;

namespace Throng.Game.Tests.Match;

/// <summary>What a finished match leaves in the data folder, read back from the disk, not from the run's memory.</summary>
public sealed class ResultsKeptTests : CleanStateTest
{
    [Fact]
    public async Task AHeadlessMatchKeepsItsResultsAndItsSignInForTheNextRunOnTheSameFolder()
    {
        var first = await PlayMatch();
        var kept = PreferenceStore.InFolder(Folder.Path);
        AssertKeptAsShown(first, kept);
        Assert.Equal(ServerRequest.Providers.AdvId, kept.GetString(GetOrPush.AuthProviderKey));
        var best = kept.GetInt(GetOrPush.BestScoreKey);
        Assert.True(best > 0, "the player scored nothing");

        var second = await PlayMatch();
        var score = PlayerScore(second["match"]!);
        // Only a strictly higher score is a new best. With 700 kept, a second match of 900 reports
        // true and keeps 900; a second 700 reports false and keeps 700.
        Assert.Equal(score > best, LastCompleteMatchSaysNewBest());
        AssertKeptAsShown(second, PreferenceStore.InFolder(Folder.Path));
        Assert.Equal(Math.Max(best, score), PreferenceStore.InFolder(Folder.Path).GetInt(GetOrPush.BestScoreKey));
    }

    [Fact]
    public void AFinishedMatchIsOnTheDiskBeforeTheRunEndsSoAKilledGameKeepsIt()
    {
        var options = new LaunchOptions { DataDir = Folder.Path, Frames = 100_000, BotsOnly = true, Seed = 7, MatchSeconds = 3, ServicesUnavailable = true };
        using var session = GameSession.Open(options, new StringWriter());
        Assert.Equal(ExitCodes.Ok, session.ExitCode);
        // Stops at the results screen or after 600 frames, whichever comes first; the assert below
        // turns the second case into a failure.
        for (var frame = 0; frame < 600 && EngineObject.FindObjectOfType<GameResult>() == null; frame++)
        {
            session.RunFrames(1);
        }

        Assert.NotNull(EngineObject.FindObjectOfType<GameResult>());

        // Nothing has quit or lost focus: what is on the disk now is what a kill would leave.
        var kept = PreferenceStore.InFolder(Folder.Path);
        // Must hold before the comparison, since a best score of 0 could match a store that was
        // never written.
        Assert.True(GetOrPush.BestScore > 0, "the player scored nothing");
        Assert.Equal(
            (GetOrPush.BestScore, GetOrPush.Xp, GetOrPush.Level),
            (kept.GetInt(GetOrPush.BestScoreKey), kept.GetInt(GetOrPush.XpKey, -1), kept.GetInt(GetOrPush.LevelKey, -1)));
    }

    [Fact]
    public void AHeadlessMatchQuitsOnlyOnceItsResultsAreRecorded()
    {
        var options = new LaunchOptions { DataDir = Folder.Path, BotsOnly = true, Seed = 7, MatchSeconds = 3, ServicesUnavailable = true };
        using var session = GameSession.Open(options, new StringWriter());
        // Stays null if quitting is never raised, which fails the comparison. Otherwise it holds
        // the score at that moment, so a result recorded after quitting began would differ.
        int? bestWhenQuitting = null;
        Application.quitting += () => bestWhenQuitting = GetOrPush.BestScore;

        session.RunToEnd();

        Assert.True(GetOrPush.BestScore > 0, "the player scored nothing");
        Assert.Equal(GetOrPush.BestScore, bestWhenQuitting);
        Assert.NotNull(EngineObject.FindObjectOfType<GameResult>());
    }

    private static void AssertKeptAsShown(JsonObject report, PreferenceStore kept)
    {
        var shown = report["preferences"]!;
        foreach (var key in new[] { GetOrPush.BestScoreKey, GetOrPush.XpKey, GetOrPush.LevelKey })
        {
            // The fallback of -1 keeps a missing key from passing as a stored 0.
            Assert.Equal(shown[key]!["value"]!.GetValue<int>(), kept.GetInt(key, -1));
        }
    }

    private static int PlayerScore(JsonNode match)
    {
        var team = match["player"]!["team"]!.GetValue<int>();
        // Single throws if the player's team is missing from the ranking or listed twice.
        return match["ranking"]!.AsArray().Single(line => line!["team"]!.GetValue<int>() == team)!["score"]!.GetValue<int>();
    }

    /// <summary>
    /// Call it only after the second match: the log has one JSON object per line and grows across
    /// runs on the same folder, so two complete-match events are expected and the last belongs to
    /// the latest match.
    /// </summary>
    private bool LastCompleteMatchSaysNewBest()
    {
        var events = File.ReadAllLines(Path.Combine(Folder.Path, AnalyticsSink.FolderName, AnalyticsReceivers.EngineAnalyticsName + ".jsonl"))
            .Select(line => JsonNode.Parse(line)!)
            .Where(e => e["event"]!.GetValue<string>() == GameResult.CompleteMatchEvent)
            .ToArray();
        Assert.Equal(2, events.Length);
        return events[^1]["parameters"]!.AsArray().Single(p => p!["name"]!.GetValue<string>() == "new_best_score")!["value"]!.GetValue<bool>();
    }

    private async Task<JsonObject> PlayMatch()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions { Seed = 7, BotsOnly = true, MatchSeconds = 3, Report = true, DataDir = Folder.Path, ServerHost = new LiveServerHost() };

        var code = GameLauncher.Run(options, output, errors);
        // Stops the server before the exit code is checked, so a failed run does not leave it up,
        // and the next run can start its own on the same folder.
        await EmbeddedServer.StopCurrent();

        Assert.True(code == 0, errors.ToString());
        return JsonNode.Parse(output.ToString())!.AsObject();
    }
}
