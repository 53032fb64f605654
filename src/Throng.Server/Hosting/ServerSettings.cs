using Throng.Server.Api;

namespace Throng.Server.Hosting;

/// <summary>
/// Everything the server is told from outside. Defaults suit the embedded server of a single
/// player; a shared server sets the database, the key and the rate limit from its environment.
/// </summary>
public sealed class ServerSettings
{
    public const string DatabaseFileName = "throng-server.db";
    public const string SigningKeyFileName = "server-signing-key";

    /// <summary>Address to listen on; loopback unless told otherwise, so nothing is exposed by accident.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>Port to listen on; 0 takes a free one (the bound address is reported after start).</summary>
    public int Port { get; set; } = 5080;

    public DatabaseKind Database { get; set; } = DatabaseKind.Sqlite;

    /// <summary>PostgreSQL connection string; only read with <see cref="DatabaseKind.Postgres"/>.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>Holds the SQLite database and a generated signing key.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Base64 of at least 32 random bytes. Never written in code: it comes from the environment or the command line.</summary>
    public string? SigningKey { get; set; }

    /// <summary>Without a key, make one once and keep it owner-only in the data folder (the embedded server does).</summary>
    public bool GenerateSigningKey { get; set; }

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromMinutes(15);

    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Requests one client may make per <see cref="RateLimitWindow"/>.</summary>
    public int RateLimitPermits { get; set; } = 120;

    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromSeconds(10);

    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>
    /// Connections kept open at once; those past it are closed as they come. Unset, it is sized
    /// to the process's descriptor limit (ulimit -n) and memory: see <see cref="ConnectionLimit"/>.
    /// </summary>
    public long? MaxConnections { get; set; }

    /// <summary>
    /// How long the server trusts a board or a live session it read, when another server
    /// sharing the database may have changed it since. Its own writes take effect at once.
    /// Zero reads the database every time.
    /// </summary>
    public TimeSpan TrustWindow { get; set; } = TimeSpan.FromSeconds(1);

    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>What GET /api/config serves; the kinds match the game's own defaults.</summary>
    public RemoteValues RemoteValues { get; set; } = new();

    /// <summary>The server a game starts for itself: a free loopback port, SQLite and a kept key in its data folder.</summary>
    public static ServerSettings Embedded(string dataFolder) => new()
    {
        Port = 0,
        DataFolder = dataFolder,
        GenerateSigningKey = true,
    };
}
