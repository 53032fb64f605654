using System.Buffers;
using System.Text.Json;
using Throng.Engine.Storage;

namespace Throng.Engine.Platform;

/// <summary>
/// One analytics receiver on disk: every event becomes a JSON line (time, event, parameters
/// with their kinds) in analytics/&lt;receiver&gt;.jsonl. Lines are buffered until
/// <see cref="Flush"/>; a file that would grow past the roll-over size is renamed to
/// &lt;receiver&gt;.1.jsonl and a fresh one started. If the folder cannot be written, the
/// failure is reported (once a run, for every file of the data folder) and this receiver drops
/// its events for the rest of the run; once <see cref="Stop"/> is called it drops them too.
/// </summary>
public sealed class AnalyticsSink : IAnalyticsReceiver
{
    public const string FolderName = "analytics";
    public const long DefaultRolloverBytes = 5 * 1024 * 1024;

    // Past this much unflushed text a send writes at once, so a stalled frame loop cannot grow the buffer without end.
    private const int MaxBufferedBytes = 256 * 1024;

    private readonly object _lock = new();
    private readonly List<byte[]> _pending = [];
    private readonly long _rolloverBytes;
    private int _pendingBytes;
    private bool _broken;
    private bool _stopped;

    public AnalyticsSink(string dataFolder, string receiverName, long rolloverBytes = DefaultRolloverBytes)
    {
        ReceiverName = receiverName;
        Path = System.IO.Path.Combine(dataFolder, FolderName, receiverName + ".jsonl");
        PreviousPath = System.IO.Path.Combine(dataFolder, FolderName, receiverName + ".1.jsonl");
        _rolloverBytes = rolloverBytes;
    }

    public string ReceiverName { get; }

    public string Path { get; }

    /// <summary>Where the file goes when it rolls over; the one before it is replaced.</summary>
    public string PreviousPath { get; }

    /// <summary>False once stopped: events sent from then on are dropped.</summary>
    public bool IsRecording
    {
        get
        {
            lock (_lock)
            {
                return !_stopped;
            }
        }
    }

    public void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = Serialize(eventName, parameters);
        bool flushNow;
        lock (_lock)
        {
            if (_broken || _stopped)
            {
                return;
            }

            _pending.Add(line);
            _pendingBytes += line.Length;
            flushNow = _pendingBytes >= MaxBufferedBytes;
        }

        if (flushNow)
        {
            Flush();
        }
    }

    public void Flush()
    {
        lock (_lock)
        {
            if (_pending.Count == 0 || _broken)
            {
                return;
            }

            try
            {
                WritePending();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                _broken = true;
                DataFolderWrites.Report(Path, exception);
            }
            finally
            {
                _pending.Clear();
                _pendingBytes = 0;
            }
        }
    }

    /// <summary>Writes what was recorded until now and drops every event sent from now on.</summary>
    public void Stop()
    {
        Flush();
        lock (_lock)
        {
            _stopped = true;
        }
    }

    private void WritePending()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        try
        {
            foreach (var line in _pending)
            {
                if (stream.Length > 0 && stream.Length + line.Length > _rolloverBytes)
                {
                    stream.Dispose();
                    File.Move(Path, PreviousPath, overwrite: true);
                    stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                }

                stream.Write(line);
            }

            stream.Flush();
        }
        finally
        {
            stream.Dispose();
        }
    }

    private static byte[] Serialize(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", WallClock.UtcNow.ToString("O"));
            writer.WriteString("event", eventName);
            writer.WriteStartArray("parameters");
            for (var i = 0; i < parameters.Count; i++)
            {
                parameters[i].WriteTo(writer);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }
}
