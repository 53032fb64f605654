/*
 * Parses a raw capture held wholly in memory: a header, then name, frame and end records. Parse
 * checks the header, then loops on each record's kind byte and hands the rest to ReadName,
 * ReadFrame or ReadEnd, which all advance the same Reader. A name has to come before the frames
 * that use it. Parse returns only from an end record that matches the frames read and is the last
 * thing in the data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Throng.Engine.Profiling;

/// <summary>
/// A raw capture read back whole. Anything but a complete, well-formed file is an
/// <see cref="InvalidDataException"/> whose message says what is wrong and where.
/// </summary>
public sealed class ProfilerCapture
{
    private ProfilerCapture(long ticksPerSecond, Dictionary<int, string> names, List<CaptureFrame> frames)
    {
        TicksPerSecond = ticksPerSecond;
        Names = names;
        Frames = frames;
    }

    public long TicksPerSecond { get; }

    public IReadOnlyDictionary<int, string> Names { get; }

    public IReadOnlyList<CaptureFrame> Frames { get; }

    /// <summary>
    /// Failures to open or read the file surface as the exceptions of File.ReadAllBytes, not as
    /// InvalidDataException.
    /// </summary>
    public static ProfilerCapture Read(string path) => Parse(File.ReadAllBytes(path));

    public static ProfilerCapture Parse(ReadOnlySpan<byte> bytes)
    {
        // The length is tested first because slicing four bytes from a shorter span would throw
        // ArgumentOutOfRangeException instead.
        if (bytes.Length < CaptureFormat.HeaderSize || !bytes[..4].SequenceEqual(CaptureFormat.Magic))
        {
            throw new InvalidDataException("not a profiler capture: the file does not begin with the \"THPF\" header");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != CaptureFormat.Version)
        {
            throw new InvalidDataException($"capture format version {version}; this build reads version {CaptureFormat.Version}");
        }

        var ticksPerSecond = BinaryPrimitives.ReadInt64LittleEndian(bytes[8..]);
        // ToMilliseconds divides by this value, so zero is refused along with negatives.
        if (ticksPerSecond <= 0)
        {
            throw new InvalidDataException($"the header's tick frequency is {ticksPerSecond}, not a positive number");
        }

        // Handed on by ref: a helper working on a copy would leave this position unmoved, and the
        // loop would read the same bytes again.
        var reader = new Reader(bytes, CaptureFormat.HeaderSize);
        var names = new Dictionary<int, string>();
        var frames = new List<CaptureFrame>();
        while (true)
        {
            // Catches a file cut exactly between two records; a cut inside one is caught by
            // Reader.Require.
            if (reader.AtEnd)
            {
                throw new InvalidDataException($"the capture is truncated: it stops after {frames.Count} frames without its end record (was the capture still running?)");
            }

            // Taken before the kind byte is read, so error messages point at the record's first
            // byte.
            var at = reader.Position;
            var kind = reader.Byte();
            switch (kind)
            {
                case CaptureFormat.NameRecord:
                    ReadName(ref reader, names, at);
                    break;
                case CaptureFormat.FrameRecord:
                    frames.Add(ReadFrame(ref reader, names, at));
                    break;
                case CaptureFormat.EndRecord:
                    ReadEnd(ref reader, frames.Count);
                    return new ProfilerCapture(ticksPerSecond, names, frames);
                default:
                    throw new InvalidDataException($"unknown record kind {kind} at byte {at}");
            }
        }
    }

    /// <summary>
    /// At 10,000,000 ticks per second, 25,000 ticks give 2.5. The 1000.0 makes the arithmetic
    /// floating point, so fractions survive.
    /// </summary>
    public double ToMilliseconds(long ticks) => ticks * 1000.0 / TicksPerSecond;

    private static void ReadName(ref Reader reader, Dictionary<int, string> names, int at)
    {
        var id = reader.Int32("a name record", at);
        // Counts UTF-8 bytes, not characters, and being unsigned it needs no negative check.
        var length = reader.UInt16("a name record", at);
        var text = Encoding.UTF8.GetString(reader.Bytes(length, "a name record", at));
        if (!names.TryAdd(id, text))
        {
            throw new InvalidDataException($"sample id {id} is named twice (at byte {at})");
        }
    }

    private static CaptureFrame ReadFrame(ref Reader reader, Dictionary<int, string> names, int at)
    {
        const string what = "a frame record";
        var index = reader.Int32(what, at);
        var start = reader.Int64(what, at);
        var duration = reader.Int64(what, at);
        var count = reader.Int32(what, at);
        // A negative count would pass Require, which only rejects counts that are too large, and
        // then fail at the array allocation.
        if (count < 0 || duration < 0)
        {
            throw new InvalidDataException($"frame {index} at byte {at} has a negative sample count or duration");
        }

        // Checked before allocating, so a corrupt count cannot demand a huge array. The cast
        // matters: a sample is read as 4 + 8 + 8 + 4 = 24 bytes, so 100,000,000 of them come to
        // 2,400,000,000, beyond int range.
        reader.Require((long)count * CaptureFormat.SampleSize, what, at);
        var samples = new SampleRecord[count];
        for (var i = 0; i < count; i++)
        {
            // C# evaluates arguments left to right, so this order is the file's field order: id,
            // start, duration, thread.
            var sample = new SampleRecord(reader.Int32(what, at), reader.Int64(what, at), reader.Int64(what, at), reader.Int32(what, at));
            if (!names.ContainsKey(sample.Id))
            {
                throw new InvalidDataException($"frame {index} at byte {at} uses sample id {sample.Id}, which no name record before it defines");
            }

            samples[i] = sample;
        }

        return new CaptureFrame(index, start, duration, samples);
    }

    private static void ReadEnd(ref Reader reader, int framesRead)
    {
        // Parse has already consumed the kind byte, so the record began one byte back.
        var at = reader.Position - 1;
        var written = reader.Int32("the end record", at);
        if (written != framesRead)
        {
            throw new InvalidDataException($"the end record counts {written} frames but the file holds {framesRead}");
        }

        if (!reader.AtEnd)
        {
            throw new InvalidDataException($"{reader.Remaining} bytes follow the end record at byte {at}");
        }
    }

    /// <summary>Reads forward through the bytes; running out is the truncation error, naming the record it cut.</summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes, int position)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        /// <summary>
        /// Only Bytes moves this, and only after Require has passed, so it never goes beyond the
        /// end of the data.
        /// </summary>
        public int Position { get; private set; } = position;

        public readonly bool AtEnd => Position == _bytes.Length;

        public readonly int Remaining => _bytes.Length - Position;

        /// <summary>
        /// Passes its own position as the record's start, which holds because Parse uses it just
        /// for the kind byte.
        /// </summary>
        public byte Byte() => Bytes(1, "a record", Position)[0];

        public ushort UInt16(string what, int at) => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2, what, at));

        public int Int32(string what, int at) => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4, what, at));

        public long Int64(string what, int at) => BinaryPrimitives.ReadInt64LittleEndian(Bytes(8, what, at));

        public readonly void Require(long count, string what, int at)
        {
            // Comparing with what remains avoids adding count to Position, a sum that could
            // overflow in int.
            if (count > Remaining)
            {
                throw new InvalidDataException($"the capture is truncated: the file ends inside {what} that begins at byte {at}");
            }
        }

        public ReadOnlySpan<byte> Bytes(int count, string what, int at)
        {
            Require(count, what, at);
            // A view onto the input rather than a copy, so callers decode it before the underlying
            // bytes change.
            var span = _bytes.Slice(Position, count);
            Position += count;
            return span;
        }
    }
}
