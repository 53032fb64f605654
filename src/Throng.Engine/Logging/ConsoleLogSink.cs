namespace Throng.Engine.Logging;

/// <summary>
/// Writes log lines to standard error, so standard output stays free for reports. Lines below
/// <see cref="MinimumLevel"/> are left to the other sinks (the log file keeps every line).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly object _lock = new();

    public ConsoleLogSink(TextWriter? writer = null, LogLevel minimumLevel = LogLevel.Info)
    {
        _writer = writer ?? Console.Error;
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        lock (_lock)
        {
            _writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
    }
}
