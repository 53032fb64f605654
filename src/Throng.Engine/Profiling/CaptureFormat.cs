namespace Throng.Engine.Profiling;

/// <summary>
/// The raw capture file, all numbers little-endian:
/// <code>
/// header   4 bytes  magic "THPF"
///          u16      version (1)
///          u16      reserved, 0
///          i64      tick frequency: ticks per second of every time below
///          i64      the clock's tick count when the capture began (times below count from it)
/// records  each starts with one byte of kind:
///   1 name   i32 id, u16 byte length, UTF-8 bytes: the string table, one entry written before
///            the first frame that uses the id
///   2 frame  i32 frame index, i64 start, i64 duration, i32 sample count, then per sample
///            i32 name id, i64 start, i64 duration, i32 managed thread id
///   3 end    i32 frames written: the capture was closed cleanly; nothing follows
/// </code>
/// The table is spread through the file rather than kept in front, because names are met during
/// the capture and a file cut short by a crash should still hold every name its frames use.
/// </summary>
public static class CaptureFormat
{
    public const string FileName = "profilerLog.raw";
    public const ushort Version = 1;
    public const int HeaderSize = 24;
    public const int SampleSize = 24;
    public const int FrameHeaderSize = 1 + 4 + 8 + 8 + 4;
    public const byte NameRecord = 1;
    public const byte FrameRecord = 2;
    public const byte EndRecord = 3;

    public static ReadOnlySpan<byte> Magic => "THPF"u8;
}
