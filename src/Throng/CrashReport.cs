using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Throng.Engine.Platform;

namespace Throng;

/// <summary>
/// What an exception nothing else caught leaves behind: a crash-(UTC time).txt file in the data
/// folder with the build, the machine, the exception and the last lines logged, and one line on
/// standard error saying where it is. Only the first crash of a process is written: what fails
/// after it while the game closes down follows from it.
/// </summary>
internal static class CrashReport
{
    private static int _written;

    /// <summary>For exceptions on threads other than the game's: the process ends with <see cref="Game.Launch.ExitCodes.Crashed"/> once it is written.</summary>
    public static void InstallForOtherThreads(TextWriter errors) =>
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            if (args.ExceptionObject is Exception exception)
            {
                Write(exception, Application.persistentDataPath, errors);
            }

            Environment.Exit(Game.Launch.ExitCodes.Crashed);
        };

    /// <summary>
    /// Writes the report and returns true, so it serves as an exception filter: it runs before
    /// the stack unwinds, while the log still holds the lines that led to the fault. Never throws.
    /// </summary>
    public static bool Write(Exception exception, string dataFolder, TextWriter errors)
    {
        if (Interlocked.Exchange(ref _written, 1) == 1)
        {
            return true;
        }

        try
        {
            var text = Compose(exception, WallClock.UtcNow, Log.Recent.Snapshot());
            var path = Save(text, dataFolder) ?? Save(text, Path.GetTempPath());
            errors.WriteLine(path != null
                ? $"Throng: the game crashed; what happened is in {path}"
                : $"Throng: the game crashed, and the crash report could not be written: {exception.GetType().Name}: {exception.Message}");
        }
        catch (Exception)
        {
            // A report that fails must not hide the crash behind another one.
        }

        return true;
    }

    public static string FileName(DateTime utc) => $"crash-{utc.ToString("yyyy-MM-dd'T'HH-mm-ss'Z'", CultureInfo.InvariantCulture)}.txt";

    public static string Compose(Exception exception, DateTime utc, IReadOnlyList<string> recentLines)
    {
        var text = new StringBuilder();
        text.AppendLine("Throng crashed.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {BuildStamp.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Commit: {BuildStamp.Commit}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {utc.ToString("O", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        text.AppendLine(CultureInfo.InvariantCulture, $".NET: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})");
        text.AppendLine();
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"The last {recentLines.Count} log lines:");
        foreach (var line in recentLines)
        {
            text.AppendLine(line);
        }

        return text.ToString();
    }

    // A crash in the same second as another keeps both: the later one takes the next free name.
    private static string? Save(string text, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var name = FileName(WallClock.UtcNow);
            for (var attempt = 1; attempt < 100; attempt++)
            {
                var path = Path.Combine(folder, attempt == 1 ? name : name.Replace(".txt", $"-{attempt}.txt", StringComparison.Ordinal));
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(file, new UTF8Encoding(false));
                    writer.Write(text);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}
