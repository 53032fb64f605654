namespace Throng.Benchmarks;

/// <summary>
/// One performance target: the benchmark method that measures it, the parameter values that
/// pick the case (as "Name=Value" pairs), and what the target bounds: the median time of one
/// operation, the bytes one operation allocates, or both, or its time against another case
/// (<see cref="Versus"/>). A benchmark whose iteration setup prepares the state (idle workers,
/// say) runs one operation per iteration.
/// </summary>
public sealed record Budget(string Name, Type Benchmark, string Method, double? MaxNanoseconds, long? MaxBytes = null, string Parameters = "", bool OneOperationPerIteration = false, BudgetRatio? Versus = null)
{
    public string Key => Parameters.Length == 0 ? $"{Benchmark.Name}.{Method}" : $"{Benchmark.Name}.{Method}({Parameters})";
}
