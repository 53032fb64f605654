/*
 * Turns profiler frames into capture records that gather in _buffer. The constructor queues the
 * header, WriteFrame queues names the file does not hold yet and then the frame, and Dispose
 * queues the end record, flushes and closes the file. All of them take space through Reserve,
 * which may flush and reuse the buffer, so a span must be filled before the next Reserve. Nothing
 * here locks, so calls must not overlap.
 */
using System.Buffers.Binary;
using System.Text;

namespace Throng.Engine.Profiling;

/// <summary>
/// Writes one capture file in the <see cref="CaptureFormat"/> layout. Bytes gather in a buffer of
/// our own and go to the file in large writes, so a steady frame allocates nothing.
/// </summary>
internal sealed class CaptureWriter : IDisposable
{
    /// <summary>
    /// Checked after each frame, so the next one starts with over 16 KB free in the 64 KB buffer:
    /// room for 681 samples of 24 bytes if no new names come up.
    /// </summary>
    private const int FlushAt = 48 * 1024;

    private readonly FileStream _file;
    private readonly long _origin;
    private byte[] _buffer = new byte[64 * 1024];
    private bool[] _namesWritten = new bool[64];
    private int _length;
    private int _frames;

    public CaptureWriter(string path, long origin, long ticksPerSecond)
    {
        // A buffer size of 0 turns off the stream's own buffering, which would only repeat
        // _buffer's work.
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        _origin = origin;
        var header = Reserve(CaptureFormat.HeaderSize);
        CaptureFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], CaptureFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteInt64LittleEndian(header[8..], ticksPerSecond);
        BinaryPrimitives.WriteInt64LittleEndian(header[16..], origin);
    }

    public void WriteFrame(long start, long duration, ReadOnlySpan<SampleRecord> samples, SampleNames names)
    {
        // Names go out in a pass of their own, since a name record between two samples would break
        // the frame's fixed layout.
        for (var i = 0; i < samples.Length; i++)
        {
            WriteNameOnce(samples[i].Id, names);
        }

        var head = Reserve(CaptureFormat.FrameHeaderSize);
        head[0] = CaptureFormat.FrameRecord;
        BinaryPrimitives.WriteInt32LittleEndian(head[1..], _frames++);
        BinaryPrimitives.WriteInt64LittleEndian(head[5..], start - _origin);
        BinaryPrimitives.WriteInt64LittleEndian(head[13..], duration);
        BinaryPrimitives.WriteInt32LittleEndian(head[21..], samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            var sample = samples[i];
            var bytes = Reserve(CaptureFormat.SampleSize);
            BinaryPrimitives.WriteInt32LittleEndian(bytes, sample.Id);
            BinaryPrimitives.WriteInt64LittleEndian(bytes[4..], sample.Start - _origin);
            BinaryPrimitives.WriteInt64LittleEndian(bytes[12..], sample.Duration);
            BinaryPrimitives.WriteInt32LittleEndian(bytes[20..], sample.Thread);
        }

        if (_length >= FlushAt)
        {
            Flush();
        }
    }

    public void Dispose()
    {
        // One kind byte plus the four-byte frame count.
        var end = Reserve(5);
        end[0] = CaptureFormat.EndRecord;
        BinaryPrimitives.WriteInt32LittleEndian(end[1..], _frames);
        Flush();
        _file.Dispose();
    }

    private void WriteNameOnce(int id, SampleNames names)
    {
        if (id >= _namesWritten.Length)
        {
            // Id 64 grows 64 entries to 128, while id 200 grows them to 201.
            Array.Resize(ref _namesWritten, Math.Max(id + 1, _namesWritten.Length * 2));
        }

        if (_namesWritten[id])
        {
            return;
        }

        _namesWritten[id] = true;
        var name = names.NameOf(id);
        var byteCount = Encoding.UTF8.GetByteCount(name);
        var bytes = Reserve(1 + 4 + 2 + byteCount);
        bytes[0] = CaptureFormat.NameRecord;
        BinaryPrimitives.WriteInt32LittleEndian(bytes[1..], id);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[5..], (ushort)byteCount);
        Encoding.UTF8.GetBytes(name, bytes[7..]);
    }

    /// <summary>
    /// The span may still hold bytes of records already flushed, so callers must write every byte,
    /// zeros included.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
        {
            Flush();
            // Only a single record longer than the whole buffer gets here; the flush has just
            // emptied the old array, so replacing it loses nothing.
            if (count > _buffer.Length)
            {
                _buffer = new byte[count];
            }
        }

        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private void Flush()
    {
        _file.Write(_buffer, 0, _length);
        _length = 0;
    }
}
