using System.Globalization;

namespace Throng.Server.Hosting;

/// <summary>
/// How many connections the server keeps open at once unless told. Every connection holds a
/// file descriptor; a server that runs out of them cannot open its database or its log, and the
/// runtime itself fails (a flood of idle connections ended it so). So the default leaves room
/// under the process's descriptor limit, and under its memory (a connection costs some tens of
/// kilobytes even idle); connections past it are closed as they come.
/// </summary>
public static class ConnectionLimit
{
    /// <summary>Where the descriptor limit cannot be read (not Linux): a figure any desktop allows.</summary>
    public const long Fallback = 4_096;

    // Budgeted per connection against a quarter of the memory the process may use.
    private const long BytesPerConnection = 32 * 1024;

    public static long Default() => Default(OpenFilesLimit(), GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);

    /// <summary>
    /// The descriptor limit less a reserve for the database's files and connections, the log
    /// and the runtime (an eighth, at least 256), and no more than memory allows.
    /// </summary>
    public static long Default(long? openFiles, long availableMemory)
    {
        var byFiles = openFiles is { } limit ? limit - Math.Max(256, limit / 8) : Fallback;
        var byMemory = availableMemory > 0 ? availableMemory / 4 / BytesPerConnection : long.MaxValue;
        return Math.Max(16, Math.Min(byFiles, byMemory));
    }

    /// <summary>The soft limit on open files (RLIMIT_NOFILE) this process runs under, or null where it cannot be read or is unlimited.</summary>
    public static long? OpenFilesLimit()
    {
        try
        {
            return OperatingSystem.IsLinux() ? ParseOpenFiles(File.ReadAllText("/proc/self/limits")) : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The soft limit from the text of /proc/self/limits ("Max open files  1024  4096  files").</summary>
    public static long? ParseOpenFiles(string limits)
    {
        foreach (var line in limits.Split('\n'))
        {
            if (line.StartsWith("Max open files", StringComparison.Ordinal))
            {
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) && soft > 0 ? soft : null;
            }
        }

        return null;
    }
}
