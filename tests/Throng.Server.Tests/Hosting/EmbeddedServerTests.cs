/*
 * Starts the server the way a game embeds it, over real HTTP on loopback, and checks what must
 * hold across start, stop and restart. The tests share the pattern of signing in, keeping the
 * access token and updating the level with it. Two further tests check that Build refuses a
 * missing or unusable signing key. xUnit creates an instance per test case, so each works in a
 * temporary folder of its own, which Dispose removes.
 */
using System.Net;
using Throng.Server.Hosting;

namespace Throng.Server.Tests.Hosting;

/// <summary>The server a game starts for itself: a real socket on loopback and a key kept between runs.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("throng-embedded-").FullName;

    public void Dispose()
    {
        // Releases pooled SQLite connections first, because an open database file can block
        // deleting the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The first server is disposed before the second starts on the same folder. The token from the
    /// first run is accepted by the second, which needs both the signing key and the stored session
    /// to have survived.
    /// </summary>
    [Fact]
    public async Task Start_BindsAFreeLoopbackPort_AndKeepsItsKeyOwnerOnly_SoTokensOutliveARestart()
    {
        string access;
        Uri firstAddress;
        await using (var first = await ThrongServer.StartAsync(ServerSettings.Embedded(_folder), CancellationToken.None))
        {
            firstAddress = first.Address;
            Assert.Equal(IPAddress.Loopback.ToString(), first.Address.Host);
            Assert.NotEqual(0, first.Address.Port);
            using var http = new HttpClient { BaseAddress = first.Address };
            using var signIn = await http.PostAsync("/auth/", new StringContent("""{"provider":"advid","token":"ad","deviceId":"d"}"""));
            access = System.Text.Json.JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement.GetProperty("access").GetString()!;
        }

        var keyFile = Path.Combine(_folder, ServerSettings.SigningKeyFileName);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }

        await using var second = await ThrongServer.StartAsync(ServerSettings.Embedded(_folder), CancellationToken.None);
        using var again = new HttpClient { BaseAddress = second.Address };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/user/updateLevel") { Content = new StringContent("""{"level":4}""") };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + access);
        using var answer = await again.SendAsync(request);
        Assert.Equal("""{"ok":true}""", await answer.Content.ReadAsStringAsync());
        // Nothing may answer at the old address any more: the first server must have released its
        // socket.
        await Assert.ThrowsAsync<HttpRequestException>(() => new HttpClient().GetAsync(new Uri(firstAddress, "/health")));
    }

    /// <summary>
    /// The request is held open halfway through its body: the server has {"level": and waits for
    /// 4}. StopAsync must stay pending until the rest arrives, and the request must still be
    /// answered with success.
    /// </summary>
    [Fact]
    public async Task Stop_LetsARequestUnderWayFinish()
    {
        await using var server = await ThrongServer.StartAsync(ServerSettings.Embedded(_folder), CancellationToken.None);
        using var http = new HttpClient { BaseAddress = server.Address };
        using var signIn = await http.PostAsync("/auth/", new StringContent("""{"provider":"advid","token":"ad","deviceId":"d"}"""));
        var access = System.Text.Json.JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement.GetProperty("access").GetString()!;
        var rest = new TaskCompletionSource();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/user/updateLevel") { Content = new HalfThenRest("{\"level\":", "4}", rest.Task) };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + access);

        var answer = http.SendAsync(request);
        // Gives the first half time to reach the server; a stop that came earlier could turn the
        // request away instead of waiting for it.
        await Task.Delay(200);
        var stopping = server.StopAsync();
        await Task.Delay(200);
        // The second pause gives a stop that ignores open requests time to complete and be caught
        // here.
        Assert.False(stopping.IsCompleted);
        rest.SetResult();

        using var response = await answer;
        Assert.Equal("""{"ok":true}""", await response.Content.ReadAsStringAsync());
        await stopping;
    }

    [Fact]
    public void Build_WithoutAKey_AndNotAllowedToMakeOne_Refuses()
    {
        var settings = new ServerSettings { DataFolder = _folder };

        var refusal = Assert.Throws<ServerSettingsException>(() => ThrongServer.Build(settings));

        Assert.StartsWith("no signing key", refusal.Message);
        // The refusal must not leave a key file behind, or the next start would find a key nobody
        // asked for.
        Assert.False(File.Exists(Path.Combine(_folder, ServerSettings.SigningKeyFileName)));
    }

    /// <summary>
    /// The first key cannot be decoded. The second decodes, but to 5 bytes where 32 are needed, so
    /// the length is judged after decoding.
    /// </summary>
    [Theory]
    [InlineData("not base64!", "the signing key is not base64")]
    [InlineData("c2hvcnQ=", "the signing key has 5 bytes; it needs at least 32")]
    public void Build_WithABadKey_Refuses(string key, string message)
    {
        var settings = new ServerSettings { DataFolder = _folder, SigningKey = key };

        Assert.Equal(message, Assert.Throws<ServerSettingsException>(() => ThrongServer.Build(settings)).Message);
    }

    /// <summary>A body sent in two parts, the second once the test lets it go.</summary>
    private sealed class HalfThenRest(string first, string second, Task release) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            await stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(first));
            // Without the flush the first half could sit in a buffer until the end, and the server
            // would not see a request under way.
            await stream.FlushAsync();
            await release;
            await stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(second));
        }

        /// <summary>
        /// Reporting no length makes HttpClient send the body in chunks as it is written, without a
        /// Content-Length header.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
