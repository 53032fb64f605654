using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Throng.Server.Hosting;

/// <summary>
/// The server's log: one JSON object per line on standard output. A request only formats its
/// line and queues it; one thread of the log's own writes whatever has queued, flushing once
/// it has caught up, so thousands of requests a second cost one write and no lock each.
/// Should the output fall far behind, lines are dropped and then counted in a line of their
/// own rather than holding up requests or filling memory.
/// </summary>
public sealed class JsonLinesLog : ILoggerProvider
{
    private const int MaxQueued = 65_536;

    // How long the writer rests once it has caught up: lines reach the output at most this late.
    private static readonly TimeSpan _rest = TimeSpan.FromMilliseconds(10);

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _lineBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? _lineWriter;

    private readonly ConcurrentQueue<byte[]> _lines = new();
    private readonly ManualResetEventSlim _stopping = new();
    private readonly Stream _output;
    private readonly Thread _writer;
    private int _queued;
    private long _dropped;

    public JsonLinesLog(Stream output)
    {
        _output = new BufferedStream(output, 64 * 1024);
        _writer = new Thread(WriteLines) { IsBackground = true, Name = "JSON log writer" };
        _writer.Start();
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>Writes every line queued so far, then stops.</summary>
    public void Dispose()
    {
        _stopping.Set();
        _writer.Join();
        _stopping.Dispose();
    }

    private void Enqueue(byte[] line)
    {
        if (Interlocked.Increment(ref _queued) > MaxQueued)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Increment(ref _dropped);
            return;
        }

        _lines.Enqueue(line);
    }

    private void WriteLines()
    {
        var broken = false;
        while (true)
        {
            var stopping = _stopping.IsSet;
            var wrote = false;
            while (_lines.TryDequeue(out var line))
            {
                Interlocked.Decrement(ref _queued);
                wrote |= Write(line, ref broken);
            }

            if (Interlocked.Exchange(ref _dropped, 0) is var dropped and > 0)
            {
                wrote |= Write(Format(LogLevel.Warning, typeof(JsonLinesLog).FullName!, default, $"{dropped} log lines dropped: the output could not keep up", null, null), ref broken);
            }

            if (wrote && !broken)
            {
                try
                {
                    _output.Flush();
                }
                catch (IOException)
                {
                    broken = true;
                }
            }

            if (stopping)
            {
                return;
            }

            _stopping.Wait(_rest);
        }
    }

    /// <summary>An output that failed once (say, a closed pipe) is given up: the server goes on without its log.</summary>
    private bool Write(byte[] line, ref bool broken)
    {
        if (broken)
        {
            return false;
        }

        try
        {
            _output.Write(line);
            return true;
        }
        catch (IOException)
        {
            broken = true;
            return false;
        }
    }

    private static byte[] Format(LogLevel level, string category, EventId eventId, string message, Exception? exception, IReadOnlyList<KeyValuePair<string, object?>>? state)
    {
        var buffer = _lineBuffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        // Control characters and quotes are still escaped, so every entry stays one line
        // whatever a request's path holds; the log is never read as HTML.
        var json = _lineWriter ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("Timestamp", DateTimeOffset.UtcNow);
        json.WriteNumber("EventId", eventId.Id);
        json.WriteString("LogLevel", LevelName(level));
        json.WriteString("Category", category);
        json.WriteString("Message", message);
        if (exception != null)
        {
            json.WriteString("Exception", exception.ToString());
        }

        if (state is { Count: > 0 })
        {
            json.WriteStartObject("State");
            foreach (var (key, value) in state)
            {
                if (key == "{OriginalFormat}")
                {
                    continue;
                }

                switch (value)
                {
                    case null:
                        json.WriteNull(key);
                        break;
                    case int number:
                        json.WriteNumber(key, number);
                        break;
                    case long number:
                        json.WriteNumber(key, number);
                        break;
                    case double number when double.IsFinite(number):
                        json.WriteNumber(key, number);
                        break;
                    case bool flag:
                        json.WriteBoolean(key, flag);
                        break;
                    default:
                        json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }

            json.WriteEndObject();
        }

        json.WriteEndObject();
        json.Flush();
        "\n"u8.CopyTo(buffer.GetSpan(1));
        buffer.Advance(1);
        return buffer.WrittenSpan.ToArray();
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "Trace",
        LogLevel.Debug => "Debug",
        LogLevel.Information => "Information",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        LogLevel.Critical => "Critical",
        _ => "None",
    };

    private sealed class Logger(JsonLinesLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                log.Enqueue(Format(logLevel, category, eventId, formatter(state, exception), exception, state as IReadOnlyList<KeyValuePair<string, object?>>));
            }
        }
    }
}
