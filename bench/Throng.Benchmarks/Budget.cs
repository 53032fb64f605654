namespace Throng.Benchmarks;

/// <summary>
/// One performance target: the benchmark method that measures it, the parameter values that
/// pick the case (as "Name=Value" pairs), and what the target bounds: the median time of one
/// operation, the bytes one operation allocates, or both, or its time against another case
/// (<see cref="Versus"/>). A benchmark whose iteration setup prepares the state (idle workers,
/// say) runs one operation per iteration.
/// </summary>
public sealed record Budget(string Name, Type Benchmark, string Method, double? MaxNanoseconds, long? MaxBytes = null, string Parameters = "", bool OneOperationPerIteration = false, BudgetRatio? Versus = null, int CountedOperations = 0)
{
    /// <summary>
    /// How many operations <see cref="OperationAllocations"/> counts the bytes of: its default
    /// for a one-operation-per-iteration benchmark, or this many for a benchmark whose harness
    /// figure spreads the process's own noise over the frames of an iteration.
    /// </summary>
    public bool CountsOperations => OneOperationPerIteration || CountedOperations > 0;

    public string Key => Parameters.Length == 0 ? $"{Benchmark.Name}.{Method}" : $"{Benchmark.Name}.{Method}({Parameters})";
}
