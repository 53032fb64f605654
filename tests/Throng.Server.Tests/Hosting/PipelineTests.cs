/*
 * Starts a server per test and checks, over HTTP, behaviour that applies across endpoints rather
 * than to one of them. The rate limit test uses up a small allowance and then compares a refused
 * request with the health check. The log test sends requests carrying known secrets, then searches
 * the lines the server logged.
 */
using System.Net;
using Throng.Server.Api;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Hosting;

/// <summary>What wraps every endpoint: the per-client rate limit and the request log.</summary>
public sealed class PipelineTests
{
    [Fact]
    public async Task RateLimit_RefusesRequestsOverThePermits_ButNotTheHealthCheck()
    {
        await using var server = await ServerUnderTest.StartAsync(adjust: settings =>
        {
            // The three requests in the loop use up the permits, so the sign-in after them is
            // refused; the ten-minute window keeps permits from coming back during the test.
            settings.RateLimitPermits = 3;
            settings.RateLimitWindow = TimeSpan.FromMinutes(10);
        });

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/api/config")).StatusCode);
        }

        (await server.PostAsync("/auth/", """{"provider":"advid","token":"x","deviceId":"d"}""")).AssertBody($$"""{"error":"{{ApiErrors.TooManyRequests}}"}""", HttpStatusCode.TooManyRequests);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task RequestLog_HasEveryRequest_AndNoTokenCredentialOrDeviceId()
    {
        await using var server = await ServerUnderTest.StartAsync();
        var signIn = await server.PostAsync("/auth/", """{"provider":"advid","token":"secret-ad-id","deviceId":"secret-device"}""");
        var (access, refresh) = (signIn.Field("access"), signIn.Field("refresh"));
        var rotated = await server.PostAsync("/auth/refresh", """{"deviceId":"secret-device"}""", refresh);
        await server.PostAsync("/api/leaderboard/updateScore", """{"score":5}""", access);
        // The answer is not checked: this request is sent so that a bearer token the server never
        // issued can be searched for too.
        await server.PostAsync("/api/leaderboard/updateScore", """{"score":"bad"}""", "forged-token");

        var log = string.Join("\n", server.Log.Lines);
        Assert.Contains("request POST /auth/ 200", log);
        Assert.Contains("request POST /auth/refresh 200", log);
        Assert.Contains("Path=/api/leaderboard/updateScore Status=200", log);
        foreach (var secret in new[] { "secret-ad-id", "secret-device", access, refresh, rotated.Field("access"), rotated.Field("refresh"), "forged-token" })
        {
            Assert.DoesNotContain(secret, log);
        }
    }
}
