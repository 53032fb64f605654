namespace Throng.Desktop.Tests;

/// <summary>A table of cases that each open a real window: skipped, with the reason, when no display answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowSkip.Reason;
}
