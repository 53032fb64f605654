/*
 * Checks the settings one rule at a time and throws a ServerSettingsException at the first that
 * fails, so an operator with two bad settings learns of them one run after the other.
 * ThrongServer.Build calls Validate before it resolves the key or makes the builder, and later
 * code leans on the rules: ListenAddress parses the host and CreateStore uses the connection
 * string without checking again.
 */
using System.Net;

namespace Throng.Server.Hosting;

/// <summary>Refuses settings the server cannot run with, with one line that names the setting.</summary>
public static class SettingsCheck
{
    public static void Validate(ServerSettings settings)
    {
        Require(settings.Host == "localhost" || IPAddress.TryParse(settings.Host, out _), $"the host must be an IP address or localhost (got \"{settings.Host}\")");
        Require(settings.Port is >= 0 and <= 65535, $"the port must be from 0 to 65535 (got {settings.Port})");
        Require(settings.Database != DatabaseKind.Postgres || !string.IsNullOrWhiteSpace(settings.ConnectionString), "a PostgreSQL database needs a connection string (--connection or THRONG_SERVER_CONNECTION)");
        Require(settings.Database != DatabaseKind.Sqlite || !string.IsNullOrWhiteSpace(settings.DataFolder), "a SQLite database needs a data folder (--data-dir or THRONG_SERVER_DATA_DIR)");
        Require(settings.AccessTokenLifetime > TimeSpan.Zero, "the access token lifetime must be positive");
        Require(settings.RefreshTokenLifetime > TimeSpan.Zero, "the refresh token lifetime must be positive");
        Require(settings.RateLimitPermits > 0 && settings.RateLimitWindow > TimeSpan.Zero, "the rate limit needs a positive number of requests and a positive window");
        Require(settings.MaxBodyBytes is >= 256 and <= 1 << 20, $"the body size limit must be from 256 bytes to 1 MiB (got {settings.MaxBodyBytes})");
        // Null passes and leaves the number to ConnectionLimit.Default(); zero is refused.
        Require(settings.MaxConnections is null or > 0, $"the connection limit must be positive (got {settings.MaxConnections})");
        // Strictly shorter: two equal lifetimes are refused too.
        Require(settings.AccessTokenLifetime < settings.RefreshTokenLifetime, "the access token lifetime must be shorter than the refresh token lifetime");
        // Zero is allowed and turns reuse off: the caches ask whether the elapsed time is below
        // the window, and no elapsed time is below zero.
        Require(settings.TrustWindow >= TimeSpan.Zero && settings.TrustWindow <= TimeSpan.FromMinutes(1), $"the trust window must be from 0 to 1 minute (got {settings.TrustWindow})");
        Require(settings.RemoteValues != null, "the remote values are missing");
    }

    private static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new ServerSettingsException(message);
        }
    }
}
