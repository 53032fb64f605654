using System.Text.Json;
using Throng.Engine.Platform;
using Throng.Engine.Storage;
using Throng.Game.Online;
using Throng.Game.Tests.Support;
using static Throng.Game.Online.ServerRequest;

namespace Throng.Game.Tests.Online;

/// <summary>The server client against the real server in process, on a loopback port.</summary>
public sealed class ServerRequestTests : GameTestBase
{
    private readonly LiveServer _server;

    public ServerRequestTests()
    {
        _server = OffMainThread.Wait(() => LiveServer.StartAsync(Path.Combine(Folder.Path, "server")));
        ServiceSettings.ServerUrl = _server.Address;
    }

    private static ServerRequest Client => Instance;

    public override void Dispose()
    {
        OffMainThread.Wait(() => _server.DisposeAsync().AsTask());
        base.Dispose();
    }

    [Fact]
    public async Task With_no_stored_tokens_a_score_update_signs_in_first_then_posts_once()
    {
        await Pump(Client.UpdateScore(42));

        Assert.Equal([AuthPath, UpdateScorePath], _server.PostPaths());
        Assert.NotEmpty(Client.AccessToken);
        Assert.Equal(Client.AccessToken, _server.Posts[1].Bearer);
        Assert.Equal("""{"score":42}""", _server.Posts[1].Body);
        Assert.Equal(Client.AccessToken, Credentials.GetString(AccessTokenKey));
    }

    [Fact]
    public async Task A_score_of_0_reaches_the_board_of_a_server_that_speaks_the_protocol_but_has_no_health_check()
    {
        _server.WithoutHealthCheck = true;

        await Pump(Client.UpdateScore(0));

        Assert.Equal([AuthPath, UpdateScorePath], _server.PostPaths());
        Assert.Equal("""{"score":0}""", _server.Posts[1].Body);
        var board = await Board(Leaderboard.Mode.Week);
        Assert.Equal([0], board);
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("tracking")]
    [InlineData("silent")]
    public async Task Authorize_signs_in_as_advid_with_the_advertising_identifier_only_while_tracking_is_enabled(string platform)
    {
        if (platform == "tracking")
        {
            AdvertisingIdentifier.Use(answer =>
            {
                answer("ad-id-7", true, "");
                return true;
            });
        }
        else if (platform == "silent")
        {
            AdvertisingIdentifier.Use(_ => false);
        }

        var answer = await Pump(Client.Authorize());

        Assert.Equal(ErrorCode.None, answer.ErrorCode);
        var deviceId = DeviceIdentifier.deviceUniqueIdentifier;
        var token = platform == "tracking" ? "ad-id-7" : deviceId;
        Assert.Equal($$"""{"provider":"advid","token":"{{token}}","deviceId":"{{deviceId}}"}""", Assert.Single(_server.Posts).Body);
        Assert.Equal(Providers.AdvId, Preferences.GetString(AuthProviderKey));
        Assert.Equal(platform == "silent", LogSink.Warnings.Contains("RequestAdvertisingIdentifierAsync failed!"));
        if (platform == "desktop")
        {
            Assert.Contains($"RequestAdvertisingIdentifierAsync: id {deviceId} enabled: False msg {AdvertisingIdentifier.DesktopMessage}", LogSink.Messages);
        }

        Assert.NotEmpty(Client.RefreshToken);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_game_services_outcome_picks_the_provider_and_credential_the_next_sign_in_sends(bool signedIn)
    {
        _ = Client;
        if (signedIn)
        {
            GameServices.ReportAuthenticated("server-code-1");
        }
        else
        {
            await Pump(GameServices.Authenticate());
        }

        await Pump(WhenSignedIn());

        var deviceId = DeviceIdentifier.deviceUniqueIdentifier;
        var (provider, token) = signedIn ? (Providers.GooglePlay, "server-code-1") : (Providers.AdvId, deviceId);
        Assert.Equal($$"""{"provider":"{{provider}}","token":"{{token}}","deviceId":"{{deviceId}}"}""", Assert.Single(_server.Posts).Body);
        Assert.Equal(signedIn, LogSink.Messages.Contains("LocalAuthenticate success!"));
    }

    [Fact]
    public async Task Authorize_with_a_provider_it_cannot_sign_in_with_fails_with_not_implemented()
    {
        Client.AuthProvider = Providers.Vk;

        var task = Client.Authorize();
        await Assert.ThrowsAsync<NotImplementedException>(() => Pump(task));
        Assert.Empty(_server.Posts);
    }

    [Fact]
    public async Task Sign_in_answers_reach_the_log_only_with_their_tokens_redacted()
    {
        await Pump(Client.AuthReq());
        _server.Clock.Advance(TimeSpan.FromMinutes(16));
        await Pump(Client.UpdateLevelReq(2));

        var log = string.Join("\n", LogSink.Messages);
        Assert.DoesNotContain(Client.AccessToken, log);
        Assert.DoesNotContain(Client.RefreshToken, log);
        Assert.Equal(2, LogSink.Messages.Count(line => line == """Response Body: {"access":"[redacted]","refresh":"[redacted]"}"""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_expired_access_token_is_refreshed_and_the_request_sent_again_with_the_new_one(bool leaderboard)
    {
        await Pump(Client.AuthReq());
        var first = Client.AccessToken;
        _server.Clock.Advance(TimeSpan.FromMinutes(16));

        var path = leaderboard ? LeaderboardPath : UpdateLevelPath;
        if (leaderboard)
        {
            Assert.Equal(ErrorCode.None, (await Pump(Client.GetLeaderboard(Leaderboard.Mode.Week))).ErrorCode);
        }
        else
        {
            await Pump(Client.UpdateLevelReq(3));
        }

        Assert.Equal([AuthPath, path, RefreshPath, path], _server.PostPaths());
        Assert.Equal(first, _server.Posts[1].Bearer);
        Assert.NotEqual(first, Client.AccessToken);
        Assert.Equal(Client.AccessToken, _server.Posts[3].Bearer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Three_expiries_in_a_row_end_the_request_after_its_third_send(bool leaderboard)
    {
        await Pump(Client.AuthReq());
        _server.Clock.Advance(TimeSpan.FromMinutes(16));
        _server.ExpireEveryRefresh = true;

        var path = leaderboard ? LeaderboardPath : UpdateScorePath;
        if (leaderboard)
        {
            Assert.Equal(ErrorCode.UnknownError, (await Pump(Client.GetLeaderboard(Leaderboard.Mode.Month))).ErrorCode);
        }
        else
        {
            await Pump(Client.UpdateScore(7));
        }

        Assert.Equal([AuthPath, path, RefreshPath, path, RefreshPath, path, RefreshPath], _server.PostPaths());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_score_and_a_level_update_side_by_side_share_one_sign_in_or_one_refresh(bool expired)
    {
        if (expired)
        {
            await Pump(Client.AuthReq());
            _server.Clock.Advance(TimeSpan.FromMinutes(16));
        }

        var score = Client.UpdateScore(64);
        var level = Client.UpdateLevelReq(2);
        await Pump(Task.WhenAll(score, level));

        var posts = _server.Posts;
        var sends = expired ? 2 : 1;
        Assert.Single(posts, post => post.Path == AuthPath);
        Assert.Equal(expired ? 1 : 0, posts.Count(post => post.Path == RefreshPath));
        Assert.Equal(sends, posts.Count(post => post.Path == UpdateScorePath));
        Assert.Equal(sends, posts.Count(post => post.Path == UpdateLevelPath));
        Assert.All(posts.Where(post => post.Path != AuthPath), post => Assert.False(string.IsNullOrEmpty(post.Bearer)));
        Assert.Equal(new[] { 64 }, await Board(Leaderboard.Mode.Week));
    }

    [Fact]
    public async Task An_invalid_refresh_token_empties_both_tokens()
    {
        Client.AccessToken = "stale-access";
        Client.RefreshToken = "unknown-refresh";

        var answer = await Pump(Client.RefreshReq());

        Assert.Equal(ErrorCode.UnknownError, answer.ErrorCode);
        Assert.Null(answer.AccessToken);
        Assert.Equal("", Client.AccessToken);
        Assert.Equal("", Client.RefreshToken);
        Assert.Equal("", Credentials.GetString(RefreshTokenKey));
    }

    [Fact]
    public async Task An_expired_token_whose_refresh_the_server_refuses_ends_in_a_fresh_sign_in_and_the_update_lands()
    {
        await Pump(Client.AuthReq());
        Client.RefreshToken = "unknown-refresh";
        _server.Clock.Advance(TimeSpan.FromMinutes(16));

        await Pump(Client.UpdateScore(90));

        Assert.Equal([AuthPath, UpdateScorePath, RefreshPath, AuthPath, UpdateScorePath], _server.PostPaths());
        Assert.Equal(new[] { 90 }, await Board(Leaderboard.Mode.Total));
    }

    [Theory]
    [InlineData("not-a-token")]
    [InlineData("eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiIxIn0.c2lnbmF0dXJl")]
    public async Task A_forged_or_garbled_access_token_is_forgotten_and_the_next_send_signs_in_afresh(string forged)
    {
        Client.AccessToken = forged;

        var answer = await Pump(Client.GetLeaderboard(Leaderboard.Mode.Week));
        await Pump(Client.UpdateNameReq("Mira"));

        Assert.Equal(ErrorCode.None, answer.ErrorCode);
        Assert.Equal([LeaderboardPath, AuthPath, LeaderboardPath, UpdateNamePath], _server.PostPaths());
        Assert.Equal(forged, _server.Posts[0].Bearer);
        Assert.Equal(Client.AccessToken, _server.Posts[3].Bearer);
    }

    [Fact]
    public async Task An_empty_board_is_a_success_with_an_empty_array()
    {
        var answer = await Pump(Client.GetLeaderboard(Leaderboard.Mode.Week));

        Assert.Equal(ErrorCode.None, answer.ErrorCode);
        Assert.Empty(answer.Scores);
        Assert.Empty(default(LeaderboardResponse).Scores);
    }

    [Theory]
    [InlineData(Leaderboard.Mode.Week, "week")]
    [InlineData(Leaderboard.Mode.Month, "month")]
    [InlineData(Leaderboard.Mode.Total, "ever")]
    public async Task Each_period_posts_its_name_and_answers_the_lines_in_the_servers_order(Leaderboard.Mode mode, string period)
    {
        Preferences.SetString("UserName", "Mira");
        await Pump(Client.UpdateUserInfo());
        await Pump(Client.UpdateScore(300));

        var answer = await Pump(Client.GetLeaderboard(mode));

        Assert.Equal($$"""{"period":"{{period}}"}""", _server.Posts[^1].Body);
        Assert.Equal([new Leaderboard.UserScore("Mira", 300)], answer.Scores);
    }

    [Theory]
    [InlineData("Mira", 1)]
    [InlineData("", 0)]
    public async Task The_nickname_is_uploaded_on_the_first_menu_visit_of_a_run_only(string name, int uploads)
    {
        Preferences.SetString("UserName", name);

        await Pump(Client.UpdateUserInfo());
        await Pump(Client.UpdateUserInfo());

        Assert.Equal(uploads, _server.PostPaths().Count(path => path == UpdateNamePath));
    }

    [Fact]
    public async Task With_the_server_gone_requests_answer_not_internet_and_updates_log_the_failed_send()
    {
        await Pump(Client.AuthReq());
        OffMainThread.Wait(_server.StopAsync);

        Assert.Equal(ErrorCode.NotInternet, (await Pump(Client.GetLeaderboard(Leaderboard.Mode.Week))).ErrorCode);
        Assert.Equal(ErrorCode.NotInternet, (await Pump(Client.RefreshReq())).ErrorCode);
        await Pump(Client.UpdateScore(5));

        Assert.Contains(LogSink.Errors, line => line.StartsWith("Exception in web request Test: ", StringComparison.Ordinal));
        Assert.NotEmpty(Client.AccessToken);
    }

    [Fact]
    public async Task With_no_server_address_a_request_fails_softly()
    {
        ServiceSettings.ServerUrl = null;
        Client.AccessToken = "kept";

        Assert.Equal(ErrorCode.NotInternet, (await Pump(Client.AuthReq())).ErrorCode);
        await Pump(Client.UpdateLevelReq(4));

        Assert.Single(LogSink.Errors, line => line.StartsWith("Exception in web request Test: ", StringComparison.Ordinal));
        Assert.Empty(_server.Posts);
    }

    [Fact]
    public async Task Every_continuation_runs_on_the_thread_that_runs_the_frames()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        Log.AddSink(new ThreadRecorder(seen));

        await Pump(Client.UpdateScore(1));

        Assert.NotEmpty(seen);
        Assert.All(seen, id => Assert.Equal(frameThread, id));
    }

    // The sign-in a platform event starts is not handed back, so the test waits for its stored tokens.
    private async Task WhenSignedIn()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Client.RefreshToken.Length == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }
    }

    private async Task<int[]> Board(Leaderboard.Mode mode) =>
        [.. (await Pump(Client.GetLeaderboard(mode))).Scores.Select(line => line.Score)];

    // Runs frames until the task is over, so its continuations drain on this thread.
    private async Task<T> Pump<T>(Task<T> task)
    {
        await Pump((Task)task);
        return await task;
    }

    private async Task Pump(Task task)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!task.IsCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not finish");
            Host.RunFrames(1);
            Thread.Sleep(2);
        }

        await task;
    }

    private sealed class ThreadRecorder(List<int> seen) : ILogSink
    {
        public void Write(LogLevel level, string message) => seen.Add(Environment.CurrentManagedThreadId);
    }
}
