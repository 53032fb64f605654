using System.Text;

namespace Throng.Engine.Tests.Profiling;

/// <summary>A capture file written by hand from the documented layout, so the reader is checked against the format and not against our writer.</summary>
internal sealed class CaptureBytes
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _writer;

    public CaptureBytes(long ticksPerSecond = 1000, ushort version = 1, string magic = "THPF")
    {
        _writer = new BinaryWriter(_stream, Encoding.UTF8, leaveOpen: true);
        _writer.Write(Encoding.ASCII.GetBytes(magic));
        _writer.Write(version);
        _writer.Write((ushort)0);
        _writer.Write(ticksPerSecond);
        _writer.Write(123456789L);
    }

    public CaptureBytes Name(int id, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        _writer.Write((byte)1);
        _writer.Write(id);
        _writer.Write((ushort)bytes.Length);
        _writer.Write(bytes);
        return this;
    }

    /// <summary>A frame whose samples are (id, duration) pairs laid end to end from the frame's start.</summary>
    public CaptureBytes Frame(int index, long start, long duration, params (int Id, long Duration)[] samples)
    {
        _writer.Write((byte)2);
        _writer.Write(index);
        _writer.Write(start);
        _writer.Write(duration);
        _writer.Write(samples.Length);
        var at = start;
        foreach (var (id, length) in samples)
        {
            _writer.Write(id);
            _writer.Write(at);
            _writer.Write(length);
            _writer.Write(1);
            at += length;
        }

        return this;
    }

    public CaptureBytes End(int frames)
    {
        _writer.Write((byte)3);
        _writer.Write(frames);
        return this;
    }

    public CaptureBytes Raw(params byte[] bytes)
    {
        _writer.Write(bytes);
        return this;
    }

    public byte[] ToArray()
    {
        _writer.Flush();
        return _stream.ToArray();
    }
}
