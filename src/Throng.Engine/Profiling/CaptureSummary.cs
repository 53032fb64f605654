using System.Globalization;
using System.Text;

namespace Throng.Engine.Profiling;

/// <summary>
/// What a capture says, per sample name and per frame. Medians and 95th percentiles run linear
/// between the two nearest ranks, so a handful of frames still gives a sensible figure.
/// </summary>
public sealed class CaptureSummary
{
    private CaptureSummary(int frames, double seconds, double frameMedianMs, double frameP95Ms, double frameMaxMs, List<SampleStats> samples)
    {
        Frames = frames;
        Seconds = seconds;
        FrameMedianMs = frameMedianMs;
        FrameP95Ms = frameP95Ms;
        FrameMaxMs = frameMaxMs;
        Samples = samples;
    }

    public int Frames { get; }

    /// <summary>From the start of the first frame to the end of the last.</summary>
    public double Seconds { get; }

    public double FrameMedianMs { get; }

    public double FrameP95Ms { get; }

    public double FrameMaxMs { get; }

    /// <summary>One line per name, the largest total first.</summary>
    public IReadOnlyList<SampleStats> Samples { get; }

    public static CaptureSummary Of(ProfilerCapture capture)
    {
        var frames = capture.Frames;
        var frameMs = new double[frames.Count];
        var byName = new Dictionary<int, List<double>>();
        for (var i = 0; i < frames.Count; i++)
        {
            frameMs[i] = capture.ToMilliseconds(frames[i].Duration);
            foreach (var sample in frames[i].Samples)
            {
                if (!byName.TryGetValue(sample.Id, out var list))
                {
                    byName[sample.Id] = list = [];
                }

                list.Add(capture.ToMilliseconds(sample.Duration));
            }
        }

        var samples = new List<SampleStats>(byName.Count);
        foreach (var (id, durations) in byName)
        {
            durations.Sort();
            var total = durations.Sum();
            samples.Add(new SampleStats(capture.Names[id], durations.Count, total, total / durations.Count, Percentile(durations, 0.5), Percentile(durations, 0.95), durations[^1]));
        }

        samples.Sort((a, b) => b.TotalMs != a.TotalMs ? b.TotalMs.CompareTo(a.TotalMs) : string.CompareOrdinal(a.Name, b.Name));
        Array.Sort(frameMs);
        var seconds = frames.Count == 0 ? 0 : capture.ToMilliseconds(frames[^1].Start + frames[^1].Duration - frames[0].Start) / 1000.0;
        return new CaptureSummary(frames.Count, seconds, Percentile(frameMs, 0.5), Percentile(frameMs, 0.95), frameMs.Length == 0 ? 0 : frameMs[^1], samples);
    }

    /// <summary>
    /// Reads the capture at <paramref name="path"/> and prints its summary; a missing, damaged or
    /// truncated file is one line on <paramref name="error"/>. Returns the process exit code.
    /// </summary>
    public static int Print(string path, TextWriter output, TextWriter error)
    {
        try
        {
            output.Write(Of(ProfilerCapture.Read(path)).ToText());
            return 0;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"{path}: {exception.Message}");
            return 1;
        }
    }

    public string ToText()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(c, $"frames {Frames}, {Seconds:F2} s");
        text.AppendLine(c, $"frame ms: median {FrameMedianMs:F3}, p95 {FrameP95Ms:F3}, max {FrameMaxMs:F3}");
        var width = 6;
        foreach (var sample in Samples)
        {
            width = Math.Max(width, sample.Name.Length);
        }

        text.AppendLine(c, $"{"sample".PadRight(width)} {"count",8} {"total ms",11} {"mean ms",9} {"median ms",9} {"p95 ms",9} {"max ms",9}");
        foreach (var s in Samples)
        {
            text.AppendLine(c, $"{s.Name.PadRight(width)} {s.Count,8} {s.TotalMs,11:F3} {s.MeanMs,9:F3} {s.MedianMs,9:F3} {s.P95Ms,9:F3} {s.MaxMs,9:F3}");
        }

        return text.ToString();
    }

    private static double Percentile(IReadOnlyList<double> sorted, double fraction)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }

        var rank = fraction * (sorted.Count - 1);
        var below = (int)Math.Floor(rank);
        var above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + ((sorted[above] - sorted[below]) * (rank - below));
    }
}
