namespace Throng.Engine.UI;

/// <summary>Every character as wide as the others: headless runs and tests, where wrapping must be predictable.</summary>
public sealed class FixedAdvanceFontMetrics(float advancePerSize = 0.5f, float lineHeightPerSize = 1.2f) : IFontMetrics
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * advancePerSize;

    public float LineHeight(float fontSize) => fontSize * lineHeightPerSize;
}
