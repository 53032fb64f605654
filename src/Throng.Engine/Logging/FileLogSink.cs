/*
 * Opens the file once in the constructor and holds the writer until Dispose. Write and Dispose
 * take the same lock, so the writer cannot be closed halfway through a line. A null writer means
 * the open failed or the sink was disposed, and Write then drops the line.
 */
using System.Text.Json;

namespace Throng.Engine.Logging;

/// <summary>Appends one JSON object per line (time, level, message) to a log file.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // Append keeps what the file already holds, and AutoFlush pushes each line out as it
            // is written.
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
        }
        catch (Exception exception)
        {
            Console.Error.WriteLine($"FileLogSink:: cannot open \"{path}\": {exception.Message}");
        }
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_writer == null)
            {
                return;
            }

            var line = JsonSerializer.Serialize(new LogLine(WallClock.UtcNow.ToString("O"), level.ToString(), message), LogJsonContext.Default.LogLine);
            _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
