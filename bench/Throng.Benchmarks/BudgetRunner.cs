using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Throng.Benchmarks;

/// <summary>
/// Runs the short form of every budget and prints one line each: name, measured, budget,
/// within or over. The short form runs in this process (no project generated per benchmark),
/// so the whole table takes minutes, not the better part of an hour; its figures are rougher
/// than a full run's, which is what the full suites are for.
/// </summary>
public static class BudgetRunner
{
    private const string JobId = "Budget";

    // The smallest object on a 64-bit runtime. A figure below it is not one allocation per
    // operation but something else in the process (a worker's first use of a thread-local, the
    // harness) spread over millions of operations, so an allocation-free budget allows it.
    private const long SmallestObjectBytes = 24;

    public static int Run(IReadOnlyList<Budget> budgets, TextWriter output)
    {
        var over = 0;
        var missing = 0;
        output.WriteLine($"{"target",-64} {"measured",22} {"budget",22}  verdict");
        foreach (var budget in budgets)
        {
            var report = Measure(budget);
            if (report?.ResultStatistics is null)
            {
                missing++;
                output.WriteLine($"{budget.Name,-64} {"no result",22} {Describe(budget.MaxNanoseconds, budget.MaxBytes),22}  MISSING ({budget.Key})");
                continue;
            }

            var median = report.ResultStatistics.Median;
            var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
            long? mostBytes = null;
            if (budget.CountsOperations && budget.MaxBytes is not null && OperationAllocations.Count(budget, report.BenchmarkCase) is { } counted)
            {
                // The harness's figure for a single operation is the whole process's; see OperationAllocations.
                bytes = counted.Median;
                mostBytes = counted.Most;
            }

            double? baselineMedian = null;
            var ratio = budget.Versus is { } versus ? MeasureRatio(budget, versus, median, out baselineMedian) : null;
            var within = (budget.MaxNanoseconds is not { } time || median <= time)
                && (budget.MaxBytes is not { } maxBytes || WithinBytes(bytes, maxBytes))
                && (budget.Versus is not { } target || (ratio is { } measuredRatio && measuredRatio <= target.MaxRatio));
            if (!within)
            {
                over++;
            }

            var measured = budget.Versus is null
                ? Describe(budget.MaxNanoseconds is null ? null : median, budget.MaxBytes is null ? null : bytes ?? -1)
                : ratio is { } value ? $"{value:0.###}×" : "no baseline";
            var limit = budget.Versus is { } bound ? $"≤ {bound.MaxRatio:0.###}× {bound.Method}({bound.Parameters})" : Describe(budget.MaxNanoseconds, budget.MaxBytes);
            output.WriteLine($"{budget.Name,-64} {measured,22} {limit,22}  {(within ? "within" : "OVER")}");
            if (mostBytes is { } most && most != bytes)
            {
                output.WriteLine($"{"",-64} {"median of " + OperationAllocations.OperationsOf(budget) + " counted",22} {"most " + Describe(null, most),22}");
            }

            if (baselineMedian is { } against)
            {
                // A ratio alone hides which side moved; on a shared machine it is often the baseline.
                output.WriteLine($"{"",-64} {Describe(median, null),22} {"against " + Describe(against, null),22}");
            }
        }

        output.WriteLine($"budgets: {budgets.Count - over - missing} within, {over} over, {missing} without a result");
        return over == 0 && missing == 0 ? 0 : 1;
    }

    /// <summary>The budget's median over its baseline's, the baseline measured the same short way.</summary>
    private static double? MeasureRatio(Budget budget, BudgetRatio versus, double median, out double? baselineMedian)
    {
        var baseline = Measure(budget with { Method = versus.Method, Parameters = versus.Parameters, Versus = null });
        baselineMedian = baseline?.ResultStatistics?.Median;
        return baseline?.ResultStatistics is { Median: > 0 } statistics ? median / statistics.Median : null;
    }

    private static bool WithinBytes(long? measured, long budget) =>
        measured is { } bytes && (budget == 0 ? bytes < SmallestObjectBytes : bytes <= budget);

    private static BenchmarkReport? Measure(Budget budget)
    {
        var job = Job.Default
            .WithId(JobId)
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(7);
        if (budget.OneOperationPerIteration)
        {
            job = job.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1).WithIterationCount(40);
        }

        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(NullLogger.Instance)
            .AddFilter(new SimpleFilter(benchmark => Matches(budget, benchmark)))
            .WithOptions(ConfigOptions.DisableLogFile);
        var summary = BenchmarkRunner.Run(budget.Benchmark, config);
        return summary.Reports.FirstOrDefault(report => report.BenchmarkCase.Job.Id == JobId);
    }

    private static bool Matches(Budget budget, BenchmarkCase benchmark)
    {
        if (benchmark.Job.Id != JobId || benchmark.Descriptor.WorkloadMethod.Name != budget.Method)
        {
            return false;
        }

        foreach (var pair in budget.Parameters.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var equals = pair.IndexOf('=');
            var name = pair[..equals];
            var value = pair[(equals + 1)..];
            var parameter = benchmark.Parameters.Items.FirstOrDefault(item => item.Name == name);
            if (parameter is null || !string.Equals(Convert.ToString(parameter.Value, CultureInfo.InvariantCulture), value, StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    private static string Describe(double? nanoseconds, long? bytes)
    {
        var time = nanoseconds switch
        {
            null => null,
            >= 1_000_000 => $"{nanoseconds / 1_000_000:0.###} ms",
            >= 1_000 => $"{nanoseconds / 1_000:0.###} µs",
            _ => $"{nanoseconds:0.###} ns",
        };
        var memory = bytes switch
        {
            null => null,
            < 0 => "? B",
            _ => $"{bytes} B",
        };
        return time is null ? memory ?? "" : memory is null ? time : $"{time}, {memory}";
    }
}
