using System.Reflection;

namespace Throng.Engine.Platform;

/// <summary>
/// The version and the commit this build was made from. The build stamps both on every assembly
/// of the game alike, so the engine's own tells them for all.
/// </summary>
public static class BuildStamp
{
    public static string Version { get; } = VersionOf(typeof(BuildStamp).Assembly);

    public static string Commit { get; } = CommitOf(typeof(BuildStamp).Assembly);

    /// <summary>"Throng 0.9.0 (1a2b3c4)": what --version prints and the first log line says.</summary>
    public static string Describe { get; } = $"Throng {Version} ({Commit})";

    public static string VersionOf(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    public static string CommitOf(Assembly assembly) =>
        assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ThrongCommit")?.Value is { Length: > 0 } commit
            ? commit
            : "unknown";
}
