/*
 * Checks what the platform services answer on a desktop: a lasting device identifier, an
 * advertising identifier with tracking off, a sign-in that fails, and reachability judged by a
 * health check over HTTP. The identifier tests point Application.persistentDataPath at the test's
 * folder before the first read, since the identifier is stored there. The reachability test plays
 * the server itself, with a loopback listener on which AnswerOnce takes one request and sends back
 * the status under test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Throng.Engine.Platform;
using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Platform;

public sealed class DesktopStandInTests : CleanStateTest
{
    [Fact]
    public void The_device_identifier_is_made_once_and_kept_in_the_credential_store_across_runs()
    {
        Application.persistentDataPath = Folder.Path;
        var first = DeviceIdentifier.deviceUniqueIdentifier;

        // Stands for a new run: the second read has to find the identifier on disk.
        Credentials.Reset();
        var again = DeviceIdentifier.deviceUniqueIdentifier;

        Assert.Equal(32, first.Length);
        Assert.Equal(first, again);
        Assert.Equal(first, CredentialStore.InFolder(Folder.Path).GetString(DeviceIdentifier.Key));
        Assert.False(PreferenceStore.InFolder(Folder.Path).HasKey(DeviceIdentifier.Key));
    }

    [Fact]
    public void The_advertising_identifier_answers_tracking_disabled_with_the_device_identifier()
    {
        Application.persistentDataPath = Folder.Path;
        (string Id, bool Enabled, string Message)? answer = null;

        Assert.True(AdvertisingIdentifier.RequestAdvertisingIdentifierAsync((id, enabled, message) => answer = (id, enabled, message)));

        Assert.Equal((DeviceIdentifier.deviceUniqueIdentifier, false, AdvertisingIdentifier.DesktopMessage), answer);
    }

    [Fact]
    public async Task The_game_services_sign_in_reports_failure_once()
    {
        // The failure comes on a later step; without a main-thread context that step may run on
        // a pool thread before the caller's next line, so only the outcome is certain.
        var failures = 0;
        GameServices.onAuthenticateFailed += () => Interlocked.Increment(ref failures);

        await GameServices.Authenticate();

        Assert.Equal(1, failures);
        Assert.False(GameServices.isAuthenticated);
    }

    [Theory]
    [InlineData("200 OK", true)]
    [InlineData("404 Not Found", true)]
    [InlineData("500 Internal Server Error", false)]
    [InlineData("503 Service Unavailable", false)]
    [InlineData(null, false)]
    public async Task Reachability_is_the_configured_server_answering_its_health_check_short_of_a_server_error(string? status, bool reachable)
    {
        // Port 0 lets the system pick a free port, which is known only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        // With no status nobody accepts or replies. The system still completes the connection, so
        // the one-second limit has to end the wait.
        var answering = status == null ? Task.CompletedTask : AnswerOnce(listener, status);

        Assert.Equal(reachable, await InternetReachability.IsReachableAsync(address, TimeSpan.FromSeconds(1)));
        // Awaited so that a failed assertion inside AnswerOnce fails the test.
        await answering;
    }

    [Fact]
    public async Task Without_a_server_address_nothing_is_reachable()
    {
        ServiceSettings.ServerUrl = null;

        Assert.False(await InternetReachability.IsReachableAsync());
    }

    private static async Task AnswerOnce(TcpListener listener, string status)
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var request = new byte[4096];
        // One read is enough, as only the first twelve characters of the request line are checked.
        var read = await stream.ReadAsync(request);
        Assert.StartsWith("GET /health ", Encoding.ASCII.GetString(request, 0, read));
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
    }
}
