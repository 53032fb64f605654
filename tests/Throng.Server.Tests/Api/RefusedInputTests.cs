/*
 * Sends broken bodies, oversized bodies and bad tokens, and checks that each gets its own error
 * code. Every test starts on a fresh server with one player, Ann, who has a score of 40 and level
 * 3. After most refusals AssertNothingChanged reads the leaderboard and expects that single entry
 * as it was. The size tests also send bodies at exactly the limit, to show where it lies.
 */
using Throng.Server.Api;
using Throng.Server.Auth;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Api;

/// <summary>Bad bodies and bad tokens are answered with an "error" and change nothing stored.</summary>
public sealed class RefusedInputTests : IAsyncLifetime
{
    private ServerUnderTest _server = null!;
    private string _access = "";

    public async Task InitializeAsync()
    {
        _server = await ServerUnderTest.StartAsync();
        // The entry that AssertNothingChanged looks for; the score and name here must match the
        // ones written there.
        _access = await _server.PlayerAsync("Ann", 40);
        (await _server.PostAsync("/api/user/updateLevel", """{"level":3}""", _access)).AssertOk();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [InlineData("/api/leaderboard/updateScore", "{\"score\":", ApiErrors.InvalidJson)]
    [InlineData("/api/leaderboard/updateScore", "", ApiErrors.InvalidJson)]
    [InlineData("/api/leaderboard/updateScore", "[90]", ApiErrors.InvalidJson)]
    [InlineData("/api/leaderboard/updateScore", "90", ApiErrors.InvalidJson)]
    [InlineData("/api/leaderboard/updateScore", "{}", ApiErrors.InvalidScore)]
    [InlineData("/api/leaderboard/updateScore", "{\"Score\":90}", ApiErrors.InvalidScore)]
    [InlineData("/api/leaderboard/updateScore", "{\"score\":\"90\"}", ApiErrors.InvalidScore)]
    [InlineData("/api/leaderboard/updateScore", "{\"score\":90.5}", ApiErrors.InvalidScore)]
    [InlineData("/api/leaderboard/updateScore", "{\"score\":-1}", ApiErrors.InvalidScore)]
    [InlineData("/api/leaderboard/updateScore", "{\"score\":2147483648}", ApiErrors.InvalidScore)]
    [InlineData("/api/leaderboard/updateScore", "{\"score\":null}", ApiErrors.InvalidScore)]
    [InlineData("/api/user/updateLevel", "{\"level\":true}", ApiErrors.InvalidLevel)]
    [InlineData("/api/user/updateLevel", "{\"level\":-5}", ApiErrors.InvalidLevel)]
    [InlineData("/api/user/updateLevel", "{\"level\":1e3}", ApiErrors.InvalidLevel)]
    [InlineData("/api/user/updateName", "{\"name\":42}", ApiErrors.InvalidName)]
    [InlineData("/api/user/updateName", "{\"nick\":\"Bob\"}", ApiErrors.InvalidName)]
    [InlineData("/api/user/updateName", "{\"name\":\"\\ud800\"}", ApiErrors.InvalidName)]
    [InlineData("/api/leaderboard/", "{\"period\":\"day\"}", ApiErrors.InvalidPeriod)]
    [InlineData("/api/leaderboard/", "{\"period\":0}", ApiErrors.InvalidPeriod)]
    [InlineData("/auth/", "{\"provider\":\"facebook\",\"token\":\"x\",\"deviceId\":\"d\"}", ApiErrors.InvalidProvider)]
    [InlineData("/auth/", "{\"token\":\"x\",\"deviceId\":\"d\"}", ApiErrors.InvalidProvider)]
    [InlineData("/auth/", "{\"provider\":\"advid\",\"token\":\"\",\"deviceId\":\"d\"}", ApiErrors.InvalidCredential)]
    [InlineData("/auth/", "{\"provider\":\"advid\",\"token\":[\"x\"],\"deviceId\":\"d\"}", ApiErrors.InvalidCredential)]
    [InlineData("/auth/", "{\"provider\":\"advid\",\"token\":\"x\"}", ApiErrors.InvalidDeviceId)]
    [InlineData("/auth/refresh", "{\"device\":\"d\"}", ApiErrors.InvalidDeviceId)]
    public async Task MalformedBody_IsRefused_AndNothingChanges(string path, string body, string error)
    {
        (await _server.PostAsync(path, body, _access)).AssertError(error);

        await AssertNothingChanged();
    }

    [Theory]
    [InlineData("/api/leaderboard/updateScore")]
    [InlineData("/api/user/updateName")]
    [InlineData("/auth/")]
    public async Task HugeBody_IsRefused(string path)
    {
        // One body carries the fields of all three endpoints, so the score update and the sign-in
        // would find nothing else to refuse but its size.
        var huge = "{\"name\":\"" + new string('x', 5000) + "\",\"score\":1,\"provider\":\"advid\",\"token\":\"x\",\"deviceId\":\"d\"}";

        (await _server.PostAsync(path, huge, _access)).AssertError(ApiErrors.BodyTooLarge);

        await AssertNothingChanged();
    }

    /// <summary>The limit is the largest body taken, whether its length is said beforehand or only found by reading.</summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    public async Task BodyOfExactlyTheLimit_IsTaken_AndOneByteMoreIsNot(int over, bool lengthSaid, bool signIn)
    {
        // White space between the last field and the closing brace: JSON that reads the same at any length.
        var start = signIn ? """{"provider":"advid","token":"padded","deviceId":"d" """ : """{"name":"Bea" """;
        // The 1 stands for the closing brace. For the name body, start is 14 characters, so with
        // over = 0 there are 4081 spaces: 14 + 4081 + 1 = 4096.
        var padded = start + new string(' ', 4096 + over - start.Length - 1) + "}";
        // The limit is in bytes while the padding counts characters; the two agree only as long as
        // the text stays ASCII, which this confirms.
        Assert.Equal(4096 + over, System.Text.Encoding.UTF8.GetByteCount(padded));
        // Built by hand because the two kinds of content decide whether a Content-Length is sent.
        using var request = new HttpRequestMessage(HttpMethod.Post, signIn ? "/auth/" : "/api/user/updateName")
        {
            Content = lengthSaid ? new StringContent(padded, System.Text.Encoding.UTF8, "application/json") : new UnsaidLength(padded),
        };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _access);

        using var response = await _server.Client.SendAsync(request);
        var answer = new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());

        // The unchanged check belongs only to refused bodies, since an accepted one renames Ann to
        // Bea or creates another account.
        if (over > 0)
        {
            answer.AssertError(ApiErrors.BodyTooLarge);
            await AssertNothingChanged();
        }
        else if (signIn)
        {
            Assert.NotEmpty(answer.Field("access"));
        }
        else
        {
            answer.AssertOk();
        }
    }

    /// <summary>
    /// The score of 99 is above Ann's 40, so a token that got through would show on the board.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("AQAAAAAAAAABAAAAAAAAAAEAAAAAayvjAA.")]
    [InlineData("....")]
    public async Task BadAccessToken_IsRefused(string? token)
    {
        (await _server.PostAsync("/api/leaderboard/updateScore", """{"score":99}""", token)).AssertError(ApiErrors.InvalidAccessToken);

        await AssertNothingChanged();
    }

    [Fact]
    public async Task ForgedAccessTokens_AreRefused()
    {
        // The expiry lies an hour ahead on the server's own clock, so the refusal cannot be put
        // down to an expired token.
        var otherKey = new AccessTokenSigner(new byte[32]).Issue(1, 1, _server.Clock.GetUtcNow().AddHours(1));
        // Made from Ann's working token, so the altered payload is the only thing wrong with it.
        var tampered = TamperPayload(_access);

        foreach (var forged in new[] { otherKey, tampered })
        {
            (await _server.PostAsync("/api/user/updateName", """{"name":"Mallory"}""", forged)).AssertError(ApiErrors.InvalidAccessToken);
        }

        await AssertNothingChanged();
    }

    /// <summary>
    /// The device named is the one Ann signed in with, so the refusal is about the token: first an
    /// access token in place of a refresh token, then none at all.
    /// </summary>
    [Fact]
    public async Task RefreshWithAnAccessTokenOrNone_IsRefused()
    {
        (await _server.PostAsync("/auth/refresh", """{"deviceId":"device-Ann"}""", _access)).AssertError(ApiErrors.InvalidRefreshToken);
        (await _server.PostAsync("/auth/refresh", """{"deviceId":"device-Ann"}""")).AssertError(ApiErrors.InvalidRefreshToken);
    }

    /// <summary>A body sent without a Content-Length, so the server learns its size only by reading it.</summary>
    private sealed class UnsaidLength(string text) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) =>
            stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(text)).AsTask();

        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so no Content-Length header
        /// is sent and the zero is ignored.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    /// <summary>Flips one bit of the payload (the user id) and keeps the old signature.</summary>
    private static string TamperPayload(string token)
    {
        // Everything before the first dot is the encoded payload; the dot and what follows are
        // carried over untouched.
        var dot = token.IndexOf('.');
        var payload = System.Buffers.Text.Base64Url.DecodeFromChars(token.AsSpan(0, dot));
        // XOR with 1 turns the lowest bit over whatever it was, so the payload is sure to differ
        // from the signed one. The decoded payload must have at least 9 bytes.
        payload[8] ^= 1;
        return System.Buffers.Text.Base64Url.EncodeToString(payload) + token[dot..];
    }

    /// <summary>
    /// Comparing the whole list catches an extra row as well as a changed score or name. The second
    /// look goes through a different account and the weekly board; that account has no score, so
    /// signing it in adds no row.
    /// </summary>
    private async Task AssertNothingChanged()
    {
        Assert.Equal([(40, "Ann")], await _server.BoardAsync("ever", _access));
        var (other, _) = await _server.SignInAsync("someone-else", "device-x");
        Assert.Equal([(40, "Ann")], await _server.BoardAsync("week", other));
    }
}
