namespace Throng.Game.Launch;

/// <summary>
/// How much of the log a run shows on the terminal; the log file keeps every line whatever is
/// chosen. A player at a window sees warnings and errors only. A headless run is a developer's
/// or a tool's, and its terminal keeps every line. <c>THRONG_LOG_CONSOLE=all</c> shows every line
/// in a window too (the window tests read the game's lines so), <c>warnings</c> quiets a headless run.
/// </summary>
public static class TerminalLog
{
    public const string EnvironmentVariable = "THRONG_LOG_CONSOLE";
    public const string All = "all";
    public const string Warnings = "warnings";

    /// <summary>The lowest level the terminal shows; a setting it does not know leaves the run's default and says so in <paramref name="problem"/>.</summary>
    public static LogLevel LevelFor(bool windowed, string? setting, out string? problem)
    {
        problem = null;
        var fallback = windowed ? LogLevel.Warning : LogLevel.Info;
        switch (setting?.Trim())
        {
            case null or "":
                return fallback;
            case var value when string.Equals(value, All, StringComparison.OrdinalIgnoreCase):
                return LogLevel.Info;
            case var value when string.Equals(value, Warnings, StringComparison.OrdinalIgnoreCase):
                return LogLevel.Warning;
            default:
                problem = $"{EnvironmentVariable} takes {All} or {Warnings} (got \"{setting}\"); the terminal shows {(windowed ? "warnings and errors" : "every line")}";
                return fallback;
        }
    }

    /// <summary>The terminal's sink for a run, as <see cref="EnvironmentVariable"/> asks.</summary>
    public static ConsoleLogSink Sink(TextWriter errors, bool windowed, out string? problem) =>
        new(errors, LevelFor(windowed, Environment.GetEnvironmentVariable(EnvironmentVariable), out problem));
}
