/*
 * Follows tokens through their life over HTTP: sign-in, refresh, expiry, replay and a second
 * sign-in. Each test starts its own server, signs in with one credential and posts with the tokens
 * it got. An access token that has expired or whose session has ended is answered with
 * ExpiredShape and status 500, a refused refresh token with InvalidRefreshToken. Time moves when a
 * test advances the server's clock, so no test waits for a lifetime to pass.
 */
using System.Net;
using Throng.Server.Api;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Auth;

/// <summary>Access tokens that expire, refresh tokens that are spent once, and sessions a replay ends.</summary>
public sealed class TokenTests
{
    /// <summary>
    /// Compared as exact text, so the field order and the wording are part of what clients are
    /// promised.
    /// </summary>
    private const string ExpiredShape = """{"code":"TokenExpired","name":"TokenExpiredError","message":"the access token has expired"}""";

    /// <summary>
    /// The first refresh token is used twice. The second use is refused and ends the session, after
    /// which the newer refresh token and both access tokens fail too. The clock stands still here,
    /// so the ExpiredShape answers come from the ended session and not from age.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Refresh_RotatesTheTokens_AndASpentOneReplayedEndsTheSession(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var (firstAccess, firstRefresh) = await server.SignInAsync("ad-id");
        var rotated = await server.PostAsync("/auth/refresh", """{"deviceId":"device-1"}""", firstRefresh);
        var (access, refresh) = (rotated.Field("access"), rotated.Field("refresh"));
        (await server.PostAsync("/api/user/updateLevel", """{"level":2}""", access)).AssertOk();

        (await server.PostAsync("/auth/refresh", """{"deviceId":"device-1"}""", firstRefresh)).AssertError(ApiErrors.InvalidRefreshToken);

        // The replay may be a thief's: the rightful holder's newer tokens die with the session too.
        (await server.PostAsync("/auth/refresh", """{"deviceId":"device-1"}""", refresh)).AssertError(ApiErrors.InvalidRefreshToken);
        (await server.PostAsync("/api/user/updateLevel", """{"level":3}""", access)).AssertBody(ExpiredShape, HttpStatusCode.InternalServerError);
        (await server.PostAsync("/api/user/updateLevel", """{"level":3}""", firstAccess)).AssertBody(ExpiredShape, HttpStatusCode.InternalServerError);

        // Signing in again is the way back.
        var (fresh, _) = await server.SignInAsync("ad-id");
        (await server.PostAsync("/api/user/updateLevel", """{"level":3}""", fresh)).AssertOk();
    }

    /// <summary>
    /// Eight requests race with one refresh token. One wins a new pair; the other seven count as
    /// replays and end the session, so the winner's new refresh token is refused as well.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Refresh_SentTwiceAtOnce_RotatesOnce_AndEndsTheSession(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var (_, refresh) = await server.SignInAsync("ad-id");

        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.PostAsync("/auth/refresh", """{"deviceId":"device-1"}""", refresh)));

        var rotated = answers.Where(answer => answer.Body.StartsWith("{\"access\"", StringComparison.Ordinal)).ToArray();
        Assert.Single(rotated);
        // Answer is a record compared by value and Except works on sets, so identical refusals
        // collapse into one. A refusal with a different body or status stays separate and is still
        // checked.
        Assert.All(answers.Except(rotated), answer => answer.AssertError(ApiErrors.InvalidRefreshToken));
        (await server.PostAsync("/auth/refresh", """{"deviceId":"device-1"}""", rotated[0].Field("refresh"))).AssertError(ApiErrors.InvalidRefreshToken);
    }

    [Fact]
    public async Task AccessToken_PastItsLifetime_AnswersTheExpiredShape_UntilRefreshed()
    {
        await using var server = await ServerUnderTest.StartAsync(adjust: settings => settings.AccessTokenLifetime = TimeSpan.FromMinutes(15));
        var (access, refresh) = await server.SignInAsync("ad-id");

        // The lifetime's end is exclusive: at 14 min 59 s the token is accepted, and one second
        // later, at exactly 15 min, it is refused.
        server.Clock.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
        (await server.PostAsync("/api/leaderboard/updateScore", """{"score":1}""", access)).AssertOk();
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        (await server.PostAsync("/api/leaderboard/updateScore", """{"score":2}""", access)).AssertBody(ExpiredShape, HttpStatusCode.InternalServerError);

        var renewed = (await server.PostAsync("/auth/refresh", """{"deviceId":"device-1"}""", refresh)).Field("access");
        (await server.PostAsync("/api/leaderboard/updateScore", """{"score":3}""", renewed)).AssertOk();
        // Score 2 was refused and 3 came in with the renewed token. The name is empty because this
        // player did not set one.
        Assert.Equal([(3, "")], await server.BoardAsync("ever", renewed));
    }

    /// <summary>
    /// No lifetime is set here, so the two rows hold the default between 29 and 31 days.
    /// </summary>
    [Theory]
    [InlineData(29, true)]
    [InlineData(31, false)]
    public async Task RefreshToken_LastsItsLifetime(int days, bool accepted)
    {
        await using var server = await ServerUnderTest.StartAsync();
        var (_, refresh) = await server.SignInAsync("ad-id");

        server.Clock.Advance(TimeSpan.FromDays(days));
        var answer = await server.PostAsync("/auth/refresh", """{"deviceId":"device-1"}""", refresh);

        if (accepted)
        {
            Assert.NotNull(answer.Field("access"));
        }
        else
        {
            answer.AssertError(ApiErrors.InvalidRefreshToken);
        }
    }

    [Fact]
    public async Task RefreshToken_FromAnotherDevice_IsRefused_AndStillWorksForItsHolder()
    {
        await using var server = await ServerUnderTest.StartAsync();
        var (_, refresh) = await server.SignInAsync("ad-id", "phone");

        (await server.PostAsync("/auth/refresh", """{"deviceId":"tablet"}""", refresh)).AssertError(ApiErrors.InvalidRefreshToken);

        // The refusal spent nothing: a stranger cannot end the holder's session this way.
        Assert.NotNull((await server.PostAsync("/auth/refresh", """{"deviceId":"phone"}""", refresh)).Field("access"));
    }

    /// <summary>
    /// Sessions are kept per device: the second phone sign-in ends the first phone session at once,
    /// without a refresh or any passing of time, and leaves the tablet's alone.
    /// </summary>
    [Fact]
    public async Task SignIn_AgainOnTheSameDevice_EndsItsEarlierSession_ButNotAnotherDevices()
    {
        await using var server = await ServerUnderTest.StartAsync();
        var (phoneAccess, phoneRefresh) = await server.SignInAsync("ad-id", "phone");
        var (tabletAccess, _) = await server.SignInAsync("ad-id", "tablet");
        await server.SignInAsync("ad-id", "phone");

        (await server.PostAsync("/auth/refresh", """{"deviceId":"phone"}""", phoneRefresh)).AssertError(ApiErrors.InvalidRefreshToken);
        (await server.PostAsync("/api/user/updateLevel", """{"level":1}""", phoneAccess)).AssertBody(ExpiredShape, HttpStatusCode.InternalServerError);
        (await server.PostAsync("/api/user/updateLevel", """{"level":1}""", tabletAccess)).AssertOk();
    }
}
