using Throng.Engine.Hosting;
using Throng.Engine.Platform;
using Throng.Game.Launch;
using Throng.Game.Online;

namespace Throng.Game.Tests.Online;

public sealed class EmbeddedServerTests : CleanStateTest
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    private readonly LiveServerHost _host = new();

    private string LockPath => Path.Combine(Folder.Path, EmbeddedServer.LockFileName);

    [Fact]
    public async Task A_headless_run_serves_itself_from_its_data_folder_and_a_score_lands_on_all_three_boards()
    {
        string? address = null;
        Task? update = null;
        var errors = new StringWriter();
        var code = RunUntil(
            () => update is { IsCompleted: true } && ServiceClients.RemoteConfig.GetSource("TimeMatch") == RemoteValueSource.Fetched,
            () =>
            {
                address = ServiceSettings.ServerUrl;
                update = ServerRequest.Instance.UpdateScore(512);
            },
            errors);
        await EmbeddedServer.StopCurrent();

        Assert.Equal(0, code);
        Assert.Equal(1, _host.Starts);
        Assert.Equal(address, ServiceSettings.ServerUrl);
        Assert.Contains($"RemoteConfigClient::FetchAsync() fetched 5 values from \"{address}/api/config\"", errors.ToString());
        Assert.True(File.Exists(Path.Combine(Folder.Path, Throng.Server.Hosting.ServerSettings.DatabaseFileName)));
        using (new FileStream(LockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The stopped server let go of its lock, so the next game can take it.
        }

        // The next run's server opens the same database, and the stored tokens still sign.
        using var host = BuildHost();
        var server = OffMainThread.Wait(() => LiveServer.StartAsync(Folder.Path));
        try
        {
            ServiceSettings.ServerUrl = server.Address;
            foreach (var mode in Enum.GetValues<Leaderboard.Mode>())
            {
                var board = await Pump(host, ServerRequest.Instance.GetLeaderboard(mode));
                Assert.Equal(ServerRequest.ErrorCode.None, board.ErrorCode);
                Assert.Equal([512], board.Scores.Select(line => line.Score));
            }

            Assert.DoesNotContain(ServerRequest.AuthPath, server.PostPaths());
        }
        finally
        {
            OffMainThread.Wait(() => server.DisposeAsync().AsTask());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_second_game_on_the_same_folder_uses_the_first_ones_server_or_says_why_it_has_none(bool firstAnswers)
    {
        // This server's data lives in a subfolder; the lock and the address file below go in the
        // folder that the game itself is given.
        await using var first = await LiveServer.StartAsync(Path.Combine(Folder.Path, "first"));
        // Held open without sharing until the test ends, so the game finds the lock taken, as if
        // another game were running.
        using var held = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var written = firstAnswers ? first.Address : "http://127.0.0.1:9";
        File.WriteAllText(Path.Combine(Folder.Path, EmbeddedServer.AddressFileName), written);
        var errors = new StringWriter();

        Assert.Equal(0, RunUntil(() => EmbeddedServer.Ready.IsCompleted, null, errors));

        Assert.Equal(0, _host.Starts);
        Assert.Equal(firstAnswers ? first.Address : null, ServiceSettings.ServerUrl);
        // Other parts of the game write to the same output, so only the embedded server's lines
        // are compared. Splitting on the line feed can leave a carriage return, which is trimmed
        // below.
        var lines = errors.ToString().Split('\n').Where(line => line.Contains("EmbeddedServer::", StringComparison.Ordinal)).ToArray();
        var expected = firstAnswers
            ? $"EmbeddedServer::Start() another game on this data folder runs the server; using it at {written}"
            : $"[Warning] EmbeddedServer::Start() another game holds the server lock of \"{Folder.Path}\" but no server answers at {written}; running without a server";
        Assert.Equal([expected], lines.Select(line => line.TrimEnd('\r')));
    }

    [Theory]
    [InlineData("option")]
    [InlineData("settings")]
    [InlineData("unavailable")]
    public void A_configured_address_or_switched_off_services_start_no_server(string why)
    {
        if (why == "settings")
        {
            File.WriteAllText(Path.Combine(Folder.Path, ServiceSettings.SettingsFileName), """{"server": "http://127.0.0.1:9"}""");
        }

        var options = new LaunchOptions
        {
            Frames = 1,
            DataDir = Folder.Path,
            ServerHost = _host,
            Server = why == "option" ? "http://127.0.0.1:9" : null,
            ServicesUnavailable = why == "unavailable",
        };

        Assert.Equal(0, GameLauncher.Run(options, new StringWriter(), new StringWriter()));
        Assert.Equal(0, _host.Starts);
        Assert.Null(EmbeddedServer.Current);
        // The lock file must not even have been created, which shows that the start was skipped
        // before it reached the lock.
        Assert.False(File.Exists(LockPath));
    }

    // A world-scene run with the test's server host, quitting once the condition holds.
    private int RunUntil(Func<bool> done, Action? inWorld, TextWriter errors)
    {
        // The frame count is practically endless, so this token is what ends the run: either the
        // condition cancels it or the thirty seconds run out.
        using var quit = new CancellationTokenSource(_patience);
        var options = new LaunchOptions
        {
            Frames = int.MaxValue,
            DataDir = Folder.Path,
            Scene = "world",
            ServerHost = _host,
            PopulateWorld = town =>
            {
                // The embedded server comes up on its own time; the world scene may start first.
                new GameObject("WhenServerIsUp").AddComponent<WhenServerIsUp>().Then = inWorld;
                // GameLauncher.Run keeps the calling thread busy with frames, so the condition is
                // polled on a pool thread. It must therefore only read state that can be looked at
                // from outside the main thread.
                _ = Task.Run(async () =>
                {
                    while (!done())
                    {
                        await Task.Delay(10);
                    }

                    quit.Cancel();
                });
            },
        };

        var code = GameLauncher.Run(options, new StringWriter(), errors, quit: quit.Token);
        // Running out of time also ends the run, so the condition is checked again to tell a
        // timeout from success.
        Assert.True(done(), "the run ended before it got there");
        return code;
    }

    private static async Task<T> Pump<T>(EngineHost host, Task<T> task)
    {
        // Runs frames while the request is pending, because a plain await would leave the frame
        // loop standing still. The short sleep gives the server time to answer between frames.
        var deadline = DateTime.UtcNow + _patience;
        while (!task.IsCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not finish");
            host.RunFrames(1);
            Thread.Sleep(2);
        }

        return await task;
    }

    /// <summary>Runs its action on the main thread in the first frame the game knows its server's address.</summary>
    private sealed class WhenServerIsUp : Behaviour
    {
        public Action? Then { get; set; }

        protected override void Update()
        {
            if (Then != null && !string.IsNullOrEmpty(ServiceSettings.ServerUrl))
            {
                var then = Then;
                // Cleared before the call, so the action runs at most once even if it throws.
                Then = null;
                then();
            }
        }
    }
}
