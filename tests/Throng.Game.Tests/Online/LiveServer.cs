using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Throng.Server.Hosting;

namespace Throng.Game.Tests.Online;

/// <summary>
/// The real game server on a loopback port, on SQLite in a folder of its own, with a clock the
/// test moves and a record of every request it answered (path, bearer token, body).
/// </summary>
internal sealed class LiveServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    private readonly WebApplication _app;
    private bool _stopped;

    private LiveServer(WebApplication app, ServerClock clock, ConcurrentQueue<SeenRequest> seen, string address)
    {
        _app = app;
        Clock = clock;
        _seen = seen;
        Address = address;
    }

    private readonly ConcurrentQueue<SeenRequest> _seen;

    public ServerClock Clock { get; }

    public string Address { get; }

    /// <summary>Moves the clock past the access-token lifetime right after each refresh it answers.</summary>
    public bool ExpireEveryRefresh { get; set; }

    /// <summary>Answers /health with a 404, as a server with only the protocol's paths would.</summary>
    public bool WithoutHealthCheck { get; set; }

    /// <summary>Every POST in the order answered; health checks are left out.</summary>
    public IReadOnlyList<SeenRequest> Posts => [.. _seen.Where(request => request.Method == "POST")];

    public static async Task<LiveServer> StartAsync(string folder)
    {
        var clock = new ServerClock(Start);
        var seen = new ConcurrentQueue<SeenRequest>();
        LiveServer? server = null;
        var settings = ServerSettings.Embedded(folder);
        settings.RateLimitPermits = 10_000;
        var app = ThrongServer.Build(settings, builder =>
        {
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Services.AddSingleton<IStartupFilter>(new Recorder(seen, () => server));
        });
        await ThrongServer.StartAppAsync(app, CancellationToken.None);
        var address = app.Urls.First().TrimEnd('/');
        server = new LiveServer(app, clock, seen, address);

        // The game gives a server 1.5 s to answer its reachability check; a server just started
        // on a busy machine can take longer to serve its very first request, so it serves one here.
        using var warmUp = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        (await warmUp.GetAsync(address + "/health")).Dispose();
        return server;
    }

    public string[] PostPaths() => [.. Posts.Select(request => request.Path)];

    public async Task StopAsync()
    {
        if (!_stopped)
        {
            _stopped = true;
            await _app.StopAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    internal sealed record SeenRequest(string Method, string Path, string? Bearer, string Body);

    private sealed class Recorder(ConcurrentQueue<SeenRequest> seen, Func<LiveServer?> server) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (context, following) =>
            {
                if (context.Request.Path == "/health" && server() is { WithoutHealthCheck: true })
                {
                    context.Response.StatusCode = StatusCodes.Status404NotFound;
                    return;
                }

                context.Request.EnableBuffering();
                var body = await new StreamReader(context.Request.Body).ReadToEndAsync();
                context.Request.Body.Position = 0;
                var header = context.Request.Headers.Authorization.ToString();
                var bearer = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..] : null;
                seen.Enqueue(new SeenRequest(context.Request.Method, context.Request.Path.Value ?? "", bearer, body));
                await following(context);
                if (context.Request.Path == "/auth/refresh" && server() is { ExpireEveryRefresh: true } live)
                {
                    live.Clock.Advance(TimeSpan.FromMinutes(16));
                }
            });
            next(app);
        };
    }
}
