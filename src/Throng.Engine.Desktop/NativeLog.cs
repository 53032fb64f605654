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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // An exception must not unwind into native code, which would end the process.
        try
        {
            Log.Write(LevelOf((TraceLogLevel)level), Prefix + Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch
        {
        }
    }
}
