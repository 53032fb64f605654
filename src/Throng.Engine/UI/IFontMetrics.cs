namespace Throng.Engine.UI;

/// <summary>How wide text is and how tall a line is, in pixels; the backend supplies one that matches its font.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    float LineHeight(float fontSize);
}
