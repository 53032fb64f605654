namespace Throng.Engine.Logging;

/// <summary>Receives every log line. Sinks may be called from worker threads and must not throw.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
