namespace Throng.Engine.UI;

public enum FillMethod
{
    /// <summary>Grows from the left edge (origin 0) or the right (origin 1).</summary>
    Horizontal = 0,

    /// <summary>Grows from the bottom edge (origin 0) or the top (origin 1).</summary>
    Vertical = 1,

    /// <summary>A pie growing clockwise from the top; the backend draws it.</summary>
    Radial360 = 2,
}
