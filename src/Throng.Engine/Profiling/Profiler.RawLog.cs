/*
 * Keeps one capture file open while the profiler switch, the raw log switch and the path all ask
 * for it. Setters store their value and call UpdateRawLog, which compares the file wanted now with
 * the open one and closes or opens to match. CloseFrame writes through _writer while it is not
 * null, and a failed write switches the log off by the same route.
 */
namespace Throng.Engine.Profiling;

public static partial class Profiler
{
    private static CaptureWriter? _writer;
    /// <summary>
    /// Full path of the open file; null exactly when _writer is null.
    /// </summary>
    private static string? _writerPath;
    private static string? _rawLogPath;
    private static bool _rawLogEnabled;

    /// <summary>Where the raw log goes; an existing file there is replaced when the log opens.</summary>
    public static string? rawLogPath
    {
        get => _rawLogPath;
        set
        {
            _rawLogPath = value;
            UpdateRawLog();
        }
    }

    /// <summary>The raw log is open while this, <see cref="enabled"/> and a path are all set.</summary>
    public static bool rawLogEnabled
    {
        get => _rawLogEnabled;
        set
        {
            _rawLogEnabled = value;
            UpdateRawLog();
        }
    }

    /// <summary>The raw log file in <paramref name="folder"/>.</summary>
    public static string RawLogPathIn(string folder) => Path.Combine(folder, CaptureFormat.FileName);

    private static void UpdateRawLog()
    {
        // Comparing full paths means another spelling of the open file's path does not reopen it,
        // which would replace the frames already written.
        var wanted = _enabled && _rawLogEnabled && !string.IsNullOrEmpty(_rawLogPath) ? Path.GetFullPath(_rawLogPath) : null;
        if (wanted == _writerPath)
        {
            return;
        }

        CloseRawLog();
        if (wanted != null)
        {
            OpenRawLog(wanted);
        }
    }

    private static void OpenRawLog(string path)
    {
        try
        {
            _writer = new CaptureWriter(path, WallClock.GetTimestamp(), WallClock.TicksPerSecond);
            // Reached only once the writer exists, so a failed open leaves both fields null and
            // the next update tries again.
            _writerPath = path;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Profiler::OpenRawLog() cannot write \"{path}\": {exception.Message}");
        }
    }

    private static void CloseRawLog()
    {
        var writer = _writer;
        // Cleared before Dispose, so a failing close still leaves the log counted as closed.
        _writer = null;
        _writerPath = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException exception)
        {
            Log.Warning($"Profiler::CloseRawLog() the raw log did not close cleanly: {exception.Message}");
        }
    }
}
