namespace Throng.Benchmarks;

/// <summary>
/// A target set against another case of the same benchmark rather than the clock: the budget's
/// median divided by the median of <see cref="Method"/> at <see cref="Parameters"/> must not
/// exceed <see cref="MaxRatio"/>. Both run in the same session, so a busy machine slows both.
/// </summary>
public sealed record BudgetRatio(string Method, string Parameters, double MaxRatio);
