/*
 * Checks the reader and the summary of profiler captures against bytes built by hand with
 * CaptureBytes. Sample() is the one good capture: the tests summarise it, print it from disk, and
 * cut it at each possible length. BadFiles holds captures with one defect apiece, and the theory
 * over it compares part of the error message. Byte offsets and durations in the expectations
 * follow from the record layout in CaptureBytes, so a change of layout means working them out
 * again.
 */
using Throng.Engine.Profiling;

namespace Throng.Engine.Tests.Profiling;

public sealed class CaptureReadingTests : CleanStateTest
{
    // One tick is a millisecond. Four frames of 10, 20, 30 and 40 ms; "Update" runs 1, 2, 3, 4 ms,
    // "Draw" 6 ms in the first two frames only.
    private static CaptureBytes Sample() => new CaptureBytes()
        .Name(0, "Update").Name(3, "Draw")
        .Frame(0, 0, 10, (0, 1), (3, 6))
        .Frame(1, 10, 20, (3, 6), (0, 2))
        .Frame(2, 30, 30, (0, 3))
        .Frame(3, 60, 40, (0, 4))
        .End(4);

    [Fact]
    public void The_summary_gives_counts_totals_and_spreads_per_name_and_per_frame()
    {
        var summary = CaptureSummary.Of(ProfilerCapture.Parse(Sample().ToArray()));

        // The last frame starts at 60 and lasts 40 ticks, so the capture spans 100 ticks, or 0.1
        // s.
        Assert.Equal((4, 0.1), (summary.Frames, summary.Seconds));
        // Percentiles interpolate between sorted values: for four frames the 95th sits at position
        // 0.95 * 3 = 2.85, giving 30 + 0.85 * 10 = 38.5 ms.
        Assert.Equal((25.0, 38.5, 40.0), (summary.FrameMedianMs, summary.FrameP95Ms, summary.FrameMaxMs));
        // P95 is rounded because interpolation leaves floating-point noise: Update gives 3 + 0.85
        // * 1 = 3.85, which need not be exact in a double.
        Assert.Equal(
            [
                new SampleStats("Draw", 2, 12, 6, 6, 6, 6),
                new SampleStats("Update", 4, 10, 2.5, 2.5, 3.85, 4),
            ],
            summary.Samples.Select(s => s with { P95Ms = Math.Round(s.P95Ms, 9) }));
    }

    [Fact]
    public void Printing_a_capture_writes_one_line_per_name_and_a_bad_path_is_one_error_line()
    {
        File.WriteAllBytes(Folder.File("good.raw"), Sample().ToArray());
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, CaptureSummary.Print(Folder.File("good.raw"), output, error));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("frames 4, 0.10 s", lines[0]);
        Assert.Equal("frame ms: median 25.000, p95 38.500, max 40.000", lines[1]);
        Assert.StartsWith("Draw  ", lines[3], StringComparison.Ordinal);
        Assert.StartsWith("Update", lines[4], StringComparison.Ordinal);
        Assert.Equal(5, lines.Length);
        Assert.Empty(error.ToString());

        // The same error writer serves the remaining calls, so its lines add up: one for the
        // missing file, then two more for the folder and the empty path, three in all.
        var missing = Folder.File("missing.raw");
        Assert.Equal(1, CaptureSummary.Print(missing, output, error));
        Assert.StartsWith($"{missing}: ", error.ToString(), StringComparison.Ordinal);
        Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        // A folder or an empty path given by mistake is the same kind of answer, not a crash.
        Assert.Equal((1, 1), (CaptureSummary.Print(Folder.Path, output, error), CaptureSummary.Print(string.Empty, output, error)));
        Assert.Equal(3, error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// The header takes 24 bytes (4 + 2 + 2 + 8 + 8), hence "byte 24" for a first record. A
    /// one-letter name record takes 8 more (1 + 4 + 2 + 1), so the frame after it begins at 32.
    /// Cutting 10 bytes removes the 5-byte end record and the last 5 bytes of that frame. In the
    /// huge count case the 20 zero bytes fill index, start and duration, and the next four spell
    /// 0x7FFFFFFF in little-endian order.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], "not a profiler capture" },
        { "other magic", new CaptureBytes(magic: "PNG!").End(0).ToArray(), "not a profiler capture" },
        { "newer version", new CaptureBytes(version: 2).End(0).ToArray(), "capture format version 2" },
        { "no tick frequency", new CaptureBytes(ticksPerSecond: 0).End(0).ToArray(), "tick frequency is 0" },
        { "no end record", new CaptureBytes().Name(0, "A").Frame(0, 0, 5, (0, 1)).ToArray(), "truncated: it stops after 1 frames" },
        { "cut inside a frame", Cut(new CaptureBytes().Name(0, "A").Frame(0, 0, 5, (0, 1)).End(1).ToArray(), 10), "truncated: the file ends inside a frame record that begins at byte 32" },
        { "unknown record", new CaptureBytes().Raw(9).End(0).ToArray(), "unknown record kind 9 at byte 24" },
        { "unnamed id", new CaptureBytes().Frame(0, 0, 5, (7, 1)).End(1).ToArray(), "uses sample id 7, which no name record before it defines" },
        { "named twice", new CaptureBytes().Name(1, "A").Name(1, "B").End(0).ToArray(), "sample id 1 is named twice" },
        { "frames miscounted", new CaptureBytes().Frame(0, 0, 5).End(2).ToArray(), "counts 2 frames but the file holds 1" },
        { "bytes after the end", new CaptureBytes().End(0).Raw(0, 0).ToArray(), "2 bytes follow the end record" },
        { "huge sample count", new CaptureBytes().Raw(2).Raw(new byte[20]).Raw(0xFF, 0xFF, 0xFF, 0x7F).End(1).ToArray(), "truncated: the file ends inside a frame record" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_an_invalid_data_error_that_says_what_is_wrong(string why, byte[] bytes, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => ProfilerCapture.Parse(bytes));
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{why}: {error.Message}");
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_a_clear_error_and_never_a_crash()
    {
        var bytes = Sample().ToArray();
        // The loop stops one byte short of the full length, as the whole file is valid. A cut that
        // falls between two records leaves only whole records, so there the absent end record is
        // what gives it away.
        for (var length = 0; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            var error = Record.Exception(() => ProfilerCapture.Parse(cut));
            Assert.True(error is InvalidDataException, $"cut at {length}: {error?.GetType().Name ?? "no error"}");
        }
    }

    private static byte[] Cut(byte[] bytes, int count) => bytes[..^count];
}
