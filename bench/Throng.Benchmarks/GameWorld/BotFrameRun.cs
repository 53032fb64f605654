using Throng.Benchmarks.Launch;
using Throng.Engine.Profiling;

// Not Throng.Benchmarks.World: that name would hide the entity World type from the sibling suites.
namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// The bots' share of a real headless bots-only match, by how many bots planned in the frame:
/// the player system's pass over its inputs (listing, the wait for the plans, walking and
/// shooting), and inside it the main thread's part of the plans, the reading of the units, and
/// the walking and shooting; the rest of the pass is the wait for the plans on the workers.
/// A frame in which no bot plans only walks and shoots.
/// </summary>
public static class BotFrameRun
{
    private const string InputsSample = "PlayerSystem.Inputs";
    private const string PlanSample = "BotLogic2.Plan";
    private const string ReadSample = "UnitsSnapshot.Read";
    private const string ActSample = "BotLogic2.Act";

    public static int Run(int units, int frames, TextWriter output)
    {
        using var match = HeadlessRun.Match(units);
        var path = match.RunFramesProfiled(frames);

        var capture = ProfilerCapture.Read(path);
        var ids = capture.Names.ToDictionary(pair => pair.Value, pair => pair.Key);
        if (!ids.TryGetValue(InputsSample, out var inputs) || !ids.TryGetValue(PlanSample, out var plan))
        {
            output.WriteLine($"the capture holds no \"{InputsSample}\" or no \"{PlanSample}\" samples");
            return 1;
        }

        var read = ids.GetValueOrDefault(ReadSample, -1);
        var act = ids.GetValueOrDefault(ActSample, -1);
        var byPlans = new SortedDictionary<int, List<(double Inputs, double Plans, double Read, double Act)>>();
        foreach (var frame in capture.Frames)
        {
            var planned = frame.Samples.Count(sample => sample.Id == plan);
            if (!byPlans.TryGetValue(planned, out var rows))
            {
                byPlans[planned] = rows = [];
            }

            rows.Add((Milliseconds(capture, frame, inputs), Milliseconds(capture, frame, plan), Milliseconds(capture, frame, read), Milliseconds(capture, frame, act)));
        }

        output.WriteLine($"bots-only match, {units} units, {frames} frames: the player system's inputs pass by bots planning in the frame (medians, ms)");
        output.WriteLine($"{"plans",6} {"frames",7} {"inputs",9} {"p90",9} {"plans",9} {"reading",9} {"acting",9}");
        foreach (var (planned, rows) in byPlans)
        {
            output.WriteLine($"{planned,6} {rows.Count,7} {Median(rows, row => row.Inputs),9:0.000} {Percentile(rows, row => row.Inputs, 0.9),9:0.000} {Median(rows, row => row.Plans),9:0.000} {Median(rows, row => row.Read),9:0.000} {Median(rows, row => row.Act),9:0.000}");
        }

        return 0;
    }

    private static double Milliseconds(ProfilerCapture capture, CaptureFrame frame, int id) =>
        frame.Samples.Where(sample => sample.Id == id).Sum(sample => sample.Duration) * 1000.0 / capture.TicksPerSecond;

    private static double Median<T>(List<T> rows, Func<T, double> value) => Percentile(rows, value, 0.5);

    private static double Percentile<T>(List<T> rows, Func<T, double> value, double share)
    {
        var sorted = rows.Select(value).Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
    }
}
