using System.Diagnostics;

namespace Throng.Benchmarks.Navigation;

/// <summary>
/// Runs the town crowd for a number of frames after a warm-up and prints how long agents waited
/// for paths beside the frame's median wall time; the waits against their budgets.
/// </summary>
public static class PathWaitRun
{
    public const int Frames = 300;

    /// <summary>Prints the figures; true when the waits are within their budgets.</summary>
    public static bool Run(int units, TextWriter output)
    {
        var wanderers = units / 5;
        using var scenario = new TownCrowdScenario(units - wanderers, wanderers);
        for (var i = 0; i < NavCrowdGameBenchmarks.WarmUpFrames; i++)
        {
            scenario.StepFrame();
        }

        scenario.ResetWaits();
        var times = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var started = Stopwatch.GetTimestamp();
            scenario.StepFrame();
            times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        Array.Sort(times);
        var waits = scenario.Waits;
        var within = waits.MaxWaitSeconds <= Budgets.MaxPathWaitSeconds && waits.WaitingShare < Budgets.MaxWaitingShare;
        output.WriteLine($"{units} units ({wanderers} wanderers), {Frames} frames: {waits}; frame median {times[Frames / 2]:0.00} ms, slowest {times[^1]:0.00} ms; {(within ? "within" : "OVER")} (max wait {Budgets.MaxPathWaitSeconds} s, waiting under {Budgets.MaxWaitingShare:P0})");
        return within;
    }
}
