using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Throng.Benchmarks;

/// <summary>
/// Counts the bytes one operation of a one-operation-per-iteration benchmark allocates, on every
/// thread of the process, by running the benchmark's own setup, iteration setup and cleanup
/// around each operation here, outside the harness.
/// </summary>
/// <remarks>
/// The harness takes its allocation figure from a single extra operation, counted over every
/// thread of the process. For the bots' and town units' budgets that read 3,648 B an operation
/// (3,360 to 3,984 from run to run) while the benchmark's own thread and every job ticket and
/// worker wait allocated 0 B over the same operation; a 1 ms spin with no game code in it read
/// the same 3,648 B once a game benchmark had run before it in the process, and an empty one
/// 0 B. The bytes are the process's, not the operation's. Counted here with nothing else going
/// on, the median operation of a few dozen is what a steady frame allocates.
/// </remarks>
public static class OperationAllocations
{
    public const int Operations = 31;

    public static int OperationsOf(Budget budget) => budget.CountedOperations > 0 ? budget.CountedOperations : Operations;

    /// <summary>The median and the most bytes of <see cref="Operations"/> operations, or null where the benchmark's shape is not one this can drive.</summary>
    public static (long Median, long Most)? Count(Budget budget, BenchmarkCase benchmarkCase)
    {
        var type = budget.Benchmark;
        var workload = type.GetMethod(budget.Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (workload is null || workload.ReturnType != typeof(void))
        {
            return null;
        }

        var instance = Activator.CreateInstance(type)!;
        foreach (var parameter in benchmarkCase.Parameters.Items)
        {
            type.GetProperty(parameter.Name)?.SetValue(instance, parameter.Value);
        }

        var operation = workload.CreateDelegate<Action>(instance);
        var iterationSetup = Hooks<IterationSetupAttribute>(instance, budget.Method);
        var iterationCleanup = Hooks<IterationCleanupAttribute>(instance, budget.Method);
        var counts = new long[OperationsOf(budget)];
        Run(Hooks<GlobalSetupAttribute>(instance, budget.Method));
        try
        {
            for (var i = 0; i < counts.Length; i++)
            {
                Run(iterationSetup);
                var before = GC.GetTotalAllocatedBytes(precise: true);
                operation();
                counts[i] = GC.GetTotalAllocatedBytes(precise: true) - before;
                Run(iterationCleanup);
            }
        }
        finally
        {
            Run(Hooks<GlobalCleanupAttribute>(instance, budget.Method));
        }

        Array.Sort(counts);
        return (counts[counts.Length / 2], counts[^1]);
    }

    private static Action[] Hooks<TAttribute>(object instance, string method)
        where TAttribute : TargetedAttribute
    {
        var hooks = new List<Action>();
        foreach (var candidate in instance.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            var attribute = candidate.GetCustomAttribute<TAttribute>();
            if (attribute != null && (attribute.Targets is not { Length: > 0 } targets || targets.Contains(method)))
            {
                hooks.Add(candidate.CreateDelegate<Action>(instance));
            }
        }

        return [.. hooks];
    }

    private static void Run(Action[] hooks)
    {
        foreach (var hook in hooks)
        {
            hook();
        }
    }
}
