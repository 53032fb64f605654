/*
 * Pins the wire format by comparing whole response bodies, so a renamed key, a changed order or an
 * extra field breaks a test. Each test gets a fresh server from InitializeAsync, signs in where it
 * needs a token, and passes that token to the later calls. Some results are read back through the
 * board helper instead of the raw body, where the stored value matters more than the format.
 */
using System.Net;
using System.Reflection;
using System.Text.RegularExpressions;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Api;

/// <summary>Each endpoint's answer exactly as the game's client reads it.</summary>
public sealed partial class ProtocolTests : IAsyncLifetime
{
    private ServerUnderTest _server = null!;

    public async Task InitializeAsync() => _server = await ServerUnderTest.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task SignIn_AndRefresh_AnswerAccessThenRefresh()
    {
        var signIn = await _server.PostAsync("/auth/", """{"provider":"advid","token":"ad-id","deviceId":"phone"}""");
        Assert.Equal(HttpStatusCode.OK, signIn.Status);
        Assert.Matches(TokenPair(), signIn.Body);

        // The refresh token travels as the bearer token, and the device must be the one that
        // signed in.
        var refresh = await _server.PostAsync("/auth/refresh", """{"deviceId":"phone"}""", signIn.Field("refresh"));
        Assert.Equal(HttpStatusCode.OK, refresh.Status);
        Assert.Matches(TokenPair(), refresh.Body);
        // A refresh hands out a new refresh token, so the client has to store the new one each
        // time.
        Assert.NotEqual(signIn.Field("refresh"), refresh.Field("refresh"));
    }

    [Fact]
    public async Task SignIn_WithTheSameCredential_IsTheSameAccount()
    {
        await _server.PlayerAsync("Ann", 10);
        // Signs in again with the credential and device PlayerAsync used for Ann. Were this a new
        // account, the score of 30 would land on a second, unnamed row.
        var (again, _) = await _server.SignInAsync("credential-Ann", "device-Ann");

        (await _server.PostAsync("/api/leaderboard/updateScore", """{"score":30}""", again)).AssertOk();

        Assert.Equal([(30, "Ann")], await _server.BoardAsync("ever", again));
    }

    [Fact]
    public async Task Updates_AnswerOk_AndTheBoardShowsScoreAndName()
    {
        var (access, _) = await _server.SignInAsync("ad-id");

        (await _server.PostAsync("/api/user/updateName", """{"name":"Ann"}""", access)).AssertOk();
        (await _server.PostAsync("/api/user/updateLevel", """{"level":7}""", access)).AssertOk();
        (await _server.PostAsync("/api/leaderboard/updateScore", """{"score":1234}""", access)).AssertOk();

        // A score just sent falls into all three periods. The level is accepted but does not
        // appear on the board.
        foreach (var period in new[] { "week", "month", "ever" })
        {
            (await _server.PostAsync("/api/leaderboard/", $$"""{"period":"{{period}}"}""", access)).AssertBody("""{"playersList":[{"s":1234,"n":"Ann"}]}""");
        }
    }

    /// <summary>The ends of what a score may be: a match that gathered nothing scores 0, and counts.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public async Task ScoreUpdate_AtTheEndsOfTheRange_IsKept(int score)
    {
        var access = await _server.PlayerAsync("Ann");

        (await _server.PostAsync("/api/leaderboard/updateScore", $$"""{"score":{{score}}}""", access)).AssertOk();

        // For the 0 row this shows that a zero score makes an entry instead of counting as no
        // score.
        Assert.Equal([(score, "Ann")], await _server.BoardAsync("week", access));
    }

    [Fact]
    public async Task Leaderboard_WithNoScores_AnswersAnEmptyList()
    {
        // The account exists but has not scored, so the list must be present and empty, with no
        // row for the caller.
        var (access, _) = await _server.SignInAsync("ad-id");

        (await _server.PostAsync("/api/leaderboard/", """{"period":"week"}""", access)).AssertBody("""{"playersList":[]}""");
    }

    [Fact]
    public async Task Config_ServesTheRemoteValuesByTheGamesKeysAndKinds()
    {
        var body = await _server.Client.GetStringAsync("/api/config");

        Assert.Equal("""{"TimeMatch":120,"AdsBonusUnitCount":5,"IsFacebookOffer":true,"FacebookOfferSetting":"{\u0022ab\u0022:\u0022a\u0022}","NullSkin":"Classic"}""", body);
    }

    // The build stamps every assembly alike, this one too: an operator reads the server's build off /health.
    [Fact]
    public async Task Health_AnswersOkWithTheVersionAndCommitTheBuildStamped()
    {
        var stamped = typeof(ProtocolTests).Assembly;
        var version = stamped.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // Single fails when the stamp is missing or present twice.
        var commit = stamped.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ThrongCommit").Value;

        // The next check compares two copies of the same stamp, so on its own it would accept a
        // meaningless version; this one requires it to start with three numbers.
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        Assert.Equal($$"""{"status":"ok","version":"{{version}}","commit":"{{commit}}"}""", await _server.Client.GetStringAsync("/health"));
    }

    /// <summary>
    /// Anchored at both ends to fix the key order and rule out further fields. 43 characters are
    /// what 32 bytes take in unpadded Base64Url; the access token may also contain a dot.
    /// </summary>
    [GeneratedRegex("""^\{"access":"[A-Za-z0-9_\-.]+","refresh":"[A-Za-z0-9_\-]{43}"\}$""")]
    private static partial Regex TokenPair();
}
