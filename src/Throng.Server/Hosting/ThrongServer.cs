/*
 * Turns checked settings into a running web application. Build validates, resolves the signing
 * key, registers the services and lays out the request pipeline, but leaves the database alone;
 * StartAppAsync then migrates the store and opens the port. The standalone program calls these two
 * itself, so it can tell a bad setting from a failed start, while StartAsync does both and hands
 * back the bound address. The store, the board cache and the signer are singletons, shared by
 * requests until the application is disposed.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Throng.Server.Api;
using Throng.Server.Auth;
using Throng.Server.Leaderboards;
using Throng.Server.Storage;

namespace Throng.Server.Hosting;

/// <summary>The game's web server, built from its settings; the standalone program and the embedded mode both start it here.</summary>
public static partial class ThrongServer
{
    /// <summary>Builds, migrates and starts the server; the answer holds the address it bound (a free port when the settings ask for 0).</summary>
    public static async Task<RunningServer> StartAsync(ServerSettings settings, CancellationToken cancellationToken)
    {
        var app = Build(settings);
        try
        {
            await StartAppAsync(app, cancellationToken);
            // Read only after the start, when Kestrel has replaced port 0 with the port it got.
            // Build makes one Listen call, so First() has one address to take.
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new RunningServer(app, new Uri(bound));
        }
        catch
        {
            // The caller gets no RunningServer to dispose on this path, so the application and its
            // store are released here.
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>The schema is brought up to date before the first request can arrive.</summary>
    public static async Task StartAppAsync(WebApplication app, CancellationToken cancellationToken)
    {
        await app.Services.GetRequiredService<IGameStore>().MigrateAsync(cancellationToken);
        await app.StartAsync(cancellationToken);
        // Read back from the options, so the log shows the limit as configure left it.
        var limits = app.Services.GetRequiredService<IOptions<KestrelServerOptions>>().Value.Limits;
        ConnectionsLimited(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ThrongServer)), limits.MaxConcurrentConnections ?? 0, ConnectionLimit.OpenFilesLimit()?.ToString(CultureInfo.InvariantCulture) ?? "unknown");
    }

    /// <summary>
    /// The application, not yet started. <paramref name="configure"/> runs last, so a test can
    /// put in its own clock, log or server.
    /// </summary>
    public static WebApplication Build(ServerSettings settings, Action<WebApplicationBuilder>? configure = null)
    {
        SettingsCheck.Validate(settings);
        var key = SigningKeySetting.Resolve(settings);
        var connections = settings.MaxConnections ?? ConnectionLimit.Default();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(ListenAddress(settings.Host), settings.Port);

            // A back-stop only: our own reader refuses big bodies first, in the protocol's shape.
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes * 4L;

            // Nothing here upgrades a connection (no WebSockets), so none may escape the limit that way.
            kestrel.Limits.MaxConcurrentConnections = connections;
            kestrel.Limits.MaxConcurrentUpgradedConnections = 0;
        });
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = settings.ShutdownTimeout);
        builder.Logging.ClearProviders();
        builder.Logging.Services.AddSingleton<ILoggerProvider>(_ => new JsonLinesLog(Console.OpenStandardOutput()));
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(new ApiOptions(settings.MaxBodyBytes, settings.AccessTokenLifetime, settings.RefreshTokenLifetime, settings.RemoteValues));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(new AccessTokenSigner(key));
        // A factory, not an instance: the store is made on first use, in StartAppAsync, and the
        // container disposes what its factories made. CreateStore returns IGameStore, so that is
        // the type it is registered under.
        builder.Services.AddSingleton(_ => CreateStore(settings));
        builder.Services.AddSingleton(services => new BoardCache(services.GetRequiredService<IGameStore>(), settings.TrustWindow));
        builder.Services.AddSingleton<PlayerRequest>();
        builder.Services.AddSingleton<HealthCheck>();
        AddRateLimit(builder.Services, settings);
        configure?.Invoke(builder);

        var app = builder.Build();
        // Order matters: each middleware wraps those added after it, so a 429 from the rate
        // limiter passes back out through FailureAnswers and RequestLog.
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<FailureAnswers>();

        app.UseRateLimiter();
        AuthEndpoints.Map(app);
        PlayerEndpoints.Map(app);
        ServiceEndpoints.Map(app);
        return app;
    }

    /// <summary>
    /// Every kind but Postgres gets SQLite. Validate has already refused a blank connection string
    /// or data folder for the kind in use; the folder itself is created here if absent.
    /// </summary>
    private static IGameStore CreateStore(ServerSettings settings) => settings.Database switch
    {
        DatabaseKind.Postgres => new PostgresGameStore(settings.ConnectionString!, settings.TrustWindow),
        _ => new SqliteGameStore(Path.Combine(Directory.CreateDirectory(settings.DataFolder).FullName, ServerSettings.DatabaseFileName), settings.TrustWindow),
    };

    private static IPAddress ListenAddress(string host) =>
        host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(host);

    /// <summary>
    /// One fixed window per client address, counted in this process's memory. With 100 permits and
    /// a one-minute window, the 101st request inside a window is refused at once, since QueueLimit
    /// 0 lets none wait; clients behind one address share the count.
    /// </summary>
    private static void AddRateLimit(IServiceCollection services, ServerSettings settings)
    {
        services.AddRateLimiter(options =>
        {
            // /health and paths below it are not limited, but "/healthy" is, as segments must
            // match whole. A connection without a remote address counts under "local".
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Path.StartsWithSegments("/health")
                    ? RateLimitPartition.GetNoLimiter("health")
                    : RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "local", _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = settings.RateLimitPermits,
                        Window = settings.RateLimitWindow,
                        QueueLimit = 0,
                    }));
            options.OnRejected = (rejected, cancellationToken) =>
            {
                rejected.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                return new ValueTask(rejected.HttpContext.Response.WriteAsJsonAsync(new { error = ApiErrors.TooManyRequests }, cancellationToken));
            };
        });
    }

    [LoggerMessage(EventId = 4, Level = LogLevel.Information, Message = "at most {Connections} connections at once (open files limit {OpenFiles})")]
    private static partial void ConnectionsLimited(ILogger logger, long connections, string openFiles);
}
