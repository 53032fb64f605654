/*
 * Plays a short seeded match through GameLauncher, takes the player's best score from the printed
 * report, then asks a server for each leaderboard and expects that score as its one line. The
 * embedded case stops the match's server and starts another on the same folder, so its boards come
 * from stored data; the standalone case asks the server that was running all along.
 */
using System.Text.Json.Nodes;
using Throng.Engine.Hosting;
using Throng.Engine.Platform;
using Throng.Game.Launch;
using Throng.Game.Online;
using Throng.Game.Tests.Online;

namespace Throng.Game.Tests.Match;

/// <summary>A whole headless match, then the boards read back from the server it reported to.</summary>
public sealed class MatchOnTheBoardsTests : CleanStateTest
{
    /// <summary>
    /// Real time, not frames, because the server answers on its own clock. Each board gets the full
    /// limit, as the deadline is made anew inside the loop.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task AMatchOnTheEmbeddedServerEndsWithThePlayersScoreOnEveryBoard()
    {
        var host = new LiveServerHost();
        var score = PlayMatch(new LaunchOptions { ServerHost = host });
        // The match's server has to be down before another one starts on its folder.
        await EmbeddedServer.StopCurrent();
        // One start shows that the run did use this host.
        Assert.Equal(1, host.Starts);

        // The next run's server opens the same database.
        using var engine = BuildHost();
        var server = OffMainThread.Wait(() => LiveServer.StartAsync(Folder.Path));
        try
        {
            await AssertOnEveryBoard(engine, server.Address, score);
        }
        finally
        {
            OffMainThread.Wait(() => server.DisposeAsync().AsTask());
        }
    }

    [Fact]
    public async Task AMatchAgainstAStandaloneServerEndsWithThePlayersScoreOnEveryBoard()
    {
        await using var server = await StandaloneServer.StartAsync(Folder.File("server"));
        var score = PlayMatch(new LaunchOptions { Server = server.Address });

        using var engine = BuildHost();
        await AssertOnEveryBoard(engine, server.Address, score);
    }

    // The player's final score, as the results stored it: a fresh data folder's first match
    // always beats the best score of 0 unless it scored nothing, which would prove nothing here.
    private int PlayMatch(LaunchOptions server)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The copy keeps the caller's choice of server and sets the rest, so both tests play under
        // the same seed and length.
        var options = server with { Seed = 7, BotsOnly = true, MatchSeconds = 4, Report = true, DataDir = Folder.Path };

        Assert.True(GameLauncher.Run(options, output, errors) == 0, errors.ToString());

        // A score still on its way at exit could be missing from the boards; checking here names
        // that cause instead of leaving an unexplained empty board.
        Assert.DoesNotContain("server updates still under way", errors.ToString(), StringComparison.Ordinal);
        var score = JsonNode.Parse(output.ToString())!["preferences"]!["BestScore"]!["value"]!.GetValue<int>();
        Assert.True(score > 0, "the player scored nothing");
        return score;
    }

    private static async Task AssertOnEveryBoard(EngineHost engine, string address, int score)
    {
        ServiceSettings.ServerUrl = address;
        foreach (var mode in Enum.GetValues<Leaderboard.Mode>())
        {
            var board = ServerRequest.Instance.GetLeaderboard(mode);
            var deadline = WallClockDeadline();
            // Frames keep running while the request is pending, which a bare await would not do;
            // the short sleep keeps the loop from spinning.
            while (!board.IsCompleted)
            {
                Assert.True(deadline(), "the board did not answer");
                engine.RunFrames(1);
                Thread.Sleep(2);
            }

            var answer = await board;
            Assert.Equal(ServerRequest.ErrorCode.None, answer.ErrorCode);
            // Only one player has reported to this server, so an extra line fails the check just
            // as a wrong score does.
            Assert.Equal([score], answer.Scores.Select(line => line.Score));
        }
    }

    private static Func<bool> WallClockDeadline()
    {
        var start = WallClock.GetTimestamp();
        return () => WallClock.GetElapsedTime(start) < _patience;
    }
}
