/*
 * Starts the whole server in memory for one test and offers short calls for what players do.
 * StartAsync makes a database and hands it to StartOnAsync, which builds the application with a
 * manual clock, a captured log and, if asked, a wrapped store. The helpers sit on one another:
 * PlayerAsync signs in through SignInAsync, and both send through PostAsync. Disposal stops the
 * application before it removes the database.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Throng.Server.Hosting;
using Throng.Server.Storage;

namespace Throng.Server.Tests.Fixtures;

/// <summary>
/// The real application in process, on the test server, with a clock the test moves and a
/// captured log. Requests go through the whole pipeline: rate limit, log, endpoints, store.
/// </summary>
public sealed class ServerUnderTest : IAsyncDisposable
{
    /// <summary>
    /// A Wednesday noon in UTC, days away from the next week or month, so advancing the clock by
    /// seconds stays within the same boards.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    private readonly WebApplication _app;

    private ServerUnderTest(TestStore? store, WebApplication app, ManualClock clock, CapturedLog log)
    {
        Store = store;
        _app = app;
        Clock = clock;
        Log = log;
        Client = app.GetTestClient();
    }

    /// <summary>The database, when this server made it and removes it afterwards.</summary>
    public TestStore? Store { get; }

    public ManualClock Clock { get; }

    public CapturedLog Log { get; }

    public HttpClient Client { get; }

    /// <param name="wrap">Puts something of the test's between the endpoints and the real store.</param>
    public static async Task<ServerUnderTest> StartAsync(StoreKind kind = StoreKind.Sqlite, Action<ServerSettings>? adjust = null, Func<IGameStore, IGameStore>? wrap = null)
    {
        var store = await TestStore.CreateAsync(kind);
        var settings = store.Settings();
        // Runs before the application is built, so changes made here reach the server from its
        // start.
        adjust?.Invoke(settings);
        return await StartOnAsync(settings, store, wrap);
    }

    /// <summary>A server on a database the caller keeps, so another server can start on it later.</summary>
    public static async Task<ServerUnderTest> StartOnAsync(ServerSettings settings, TestStore? owned = null, Func<IGameStore, IGameStore>? wrap = null)
    {
        var clock = new ManualClock(Start);
        var log = new CapturedLog();
        var app = ThrongServer.Build(settings, builder =>
        {
            builder.WebHost.UseTestServer();
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Logging.AddProvider(log);
            if (wrap != null)
            {
                // Takes the factory of the latest store registration, so the store must already be
                // registered, and by factory, when this callback runs. The wrapper is added after
                // it, and the container resolves a single service to its last registration. As the
                // factory is called directly, the container owns only the wrapper, which must pass
                // disposal on to the real store.
                var real = builder.Services.Last(service => service.ServiceType == typeof(IGameStore)).ImplementationFactory!;
                builder.Services.AddSingleton(services => wrap((IGameStore)real(services)));
            }
        });
        try
        {
            await ThrongServer.StartAppAsync(app, CancellationToken.None);
        }
        catch
        {
            // No ServerUnderTest exists yet for the caller to dispose, so a failed start has to
            // release the application here.
            await app.DisposeAsync();
            throw;
        }

        return new ServerUnderTest(owned, app, clock, log);
    }

    public async Task<Answer> PostAsync(string path, string body, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (bearer != null)
        {
            // Added without validation so that a test can send a malformed token too; the server,
            // not the client, gets to judge it.
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        }

        using var response = await Client.SendAsync(request);
        // Error statuses come back as an Answer like others, leaving the caller to assert on them.
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Signing in again with the same credential and device ends the earlier session, so tests that
    /// need two live sessions must pass different device ids.
    /// </summary>
    public async Task<(string Access, string Refresh)> SignInAsync(string credential, string deviceId = "device-1")
    {
        var answer = await PostAsync("/auth/", Json.Body(("provider", "advid"), ("token", credential), ("deviceId", deviceId)));
        return (answer.Field("access"), answer.Field("refresh"));
    }

    /// <summary>A signed-in player with a name and a score; answers its access token.</summary>
    public async Task<string> PlayerAsync(string name, int? score = null)
    {
        // Credential and device both derive from the name: "Ann" gives "credential-Ann" and
        // "device-Ann", so two names are two players.
        var (access, _) = await SignInAsync("credential-" + name, "device-" + name);
        (await PostAsync("/api/user/updateName", Json.Body(("name", name)), access)).AssertOk();
        // Only null skips the submission; a score of 0 is sent.
        if (score is { } value)
        {
            (await PostAsync("/api/leaderboard/updateScore", Json.Body(("score", value)), access)).AssertOk();
        }

        return access;
    }

    public async Task<(int Score, string Name)[]> BoardAsync(string period, string access)
    {
        var answer = await PostAsync("/api/leaderboard/", Json.Body(("period", period)), access);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        using var document = JsonDocument.Parse(answer.Body);
        // Keeps the order of the answer, which is what the ranking tests compare, and copies the
        // values out before the document is disposed.
        return [.. document.RootElement.GetProperty("playersList").EnumerateArray().Select(line => (line.GetProperty("s").GetInt32(), line.GetProperty("n").GetString()!))];
    }

    public async ValueTask DisposeAsync()
    {
        // The application goes first because its store still uses the database that the last step
        // deletes.
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (Store != null)
        {
            await Store.DisposeAsync();
        }
    }
}
