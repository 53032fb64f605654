namespace Throng.Engine.Platform;

/// <summary>The kind an analytics parameter was given with; receivers record it beside the value.</summary>
public enum AnalyticsValueKind
{
    String = 0,
    Int = 1,
    Long = 2,
    Float = 3,
    Double = 4,
    Bool = 5,

    /// <summary>Any other object, recorded by its text form.</summary>
    Object = 6,
}
