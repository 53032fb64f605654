namespace Throng.Engine.Logging;

/// <summary>Writes log lines to standard error, so standard output stays free for reports.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly object _lock = new();

    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer ?? Console.Error;

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
    }
}
