using System.Reflection;

namespace Throng.Server.Api;

/// <summary>The version and the commit the build stamped on the server, as /health tells them.</summary>
public static class ServerVersion
{
    public static string Version { get; } =
        typeof(ServerVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string Commit { get; } =
        typeof(ServerVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ThrongCommit")?.Value is { Length: > 0 } commit
            ? commit
            : "unknown";
}
