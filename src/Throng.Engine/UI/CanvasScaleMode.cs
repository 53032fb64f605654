namespace Throng.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel whatever the window size.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scale by the smaller of the width and height ratios, so the reference layout always fits.</summary>
    FitReference = 1,

    /// <summary>Blend the width and height ratios by <see cref="Canvas.matchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight = 2,
}
