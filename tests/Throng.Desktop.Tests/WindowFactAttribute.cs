namespace Throng.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, when no display answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowSkip.Reason;
}
