/*
 * Picks one path by trying sources in order, the environment override first and the platform's
 * convention after it; it only builds the string and creates no folder.
 */
namespace Throng.Engine.Timing;

/// <summary>Where the game keeps the player's files.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "THRONG_DATA_DIR";

    /// <summary>$THRONG_DATA_DIR, else the platform's per-user data folder with "throng" under it.</summary>
    public static string Default()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            // A relative override is resolved against the current directory at the time of the
            // call. A blank one counts as unset.
            return Path.GetFullPath(fromEnvironment);
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Throng");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg))
        {
            return Path.Combine(xdg, "throng");
        }

        // Reached when XDG_DATA_HOME is unset or blank.
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "throng");
    }
}
