/*
 * Collects UTF-8 text in a fixed 128-byte buffer and hands it to raylib as a C string. A caller
 * chains Clear, then Append calls, then Draw; the length carries over until the next Clear.
 */
using System.Buffers.Text;
using System.Numerics;
using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// A line of overlay text written straight into a byte buffer. PERF: formatting numbers into
/// strings every frame would allocate; this never does.
/// </summary>
internal sealed class TextLine
{
    private readonly byte[] _bytes = new byte[128];
    private int _length;

    public TextLine Clear()
    {
        _length = 0;
        return this;
    }

    public TextLine Append(ReadOnlySpan<byte> utf8)
    {
        // One byte stays free for the terminator: with 120 bytes used, only 7 of 10 new ones fit
        // and the rest are dropped.
        var room = Math.Min(utf8.Length, _bytes.Length - 1 - _length);
        utf8[..room].CopyTo(_bytes.AsSpan(_length));
        _length += room;
        return this;
    }

    public TextLine Append(long value)
    {
        // A number that does not fit whole leaves written at 0 and is skipped, not cut.
        Utf8Formatter.TryFormat(value, _bytes.AsSpan(_length, _bytes.Length - 1 - _length), out var written);
        _length += written;
        return this;
    }

    public TextLine Append(double value, byte decimals)
    {
        Utf8Formatter.TryFormat(value, _bytes.AsSpan(_length, _bytes.Length - 1 - _length), out var written, new System.Buffers.StandardFormat('F', decimals));
        _length += written;
        return this;
    }

    public unsafe void Draw(Font font, Vector2 position, float size, Raylib_cs.Color color)
    {
        _bytes[_length] = 0;
        fixed (byte* text = _bytes)
        {
            Raylib.DrawTextEx(font, (sbyte*)text, position, size, 1f, color);
        }
    }
}
