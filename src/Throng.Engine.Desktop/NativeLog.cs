using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// Sends raylib's own messages into the game's log (standard error and the log file) instead
/// of standard output, which belongs to the run's report.
/// </summary>
internal static unsafe class NativeLog
{
    public const string Prefix = "raylib:: ";

    /// <summary>Installs the callback; raylib keeps one per process, so installing again changes nothing.</summary>
    public static void Attach()
    {
        Raylib.SetTraceLogCallback(&OnMessage);

        // Below warnings raylib narrates every step of opening the window; none of it helps a player.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        >= TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    /// <summary>
    /// The level a message is kept at. A glyph drawn larger than its atlas cell is a warning raylib
    /// gives for every tall Cyrillic letter of the font, a dozen at each launch; the text still
    /// draws, so it is kept for the log file and not shown as a warning.
    /// </summary>
    public static LogLevel LevelOf(TraceLogLevel level, string message) =>
        level == TraceLogLevel.Warning && message.StartsWith("FONT: Character", StringComparison.Ordinal) && message.EndsWith("size is bigger than expected font size", StringComparison.Ordinal)
            ? LogLevel.Info
            : LevelOf(level);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // An exception must not unwind into native code, which would end the process.
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
            Log.Write(LevelOf((TraceLogLevel)level, message), Prefix + message);
        }
        catch
        {
        }
    }
}
