namespace Throng.Engine.UI;

/// <summary>Nine-slice insets in canvas units: the parts of a panel sprite that must not stretch.</summary>
public readonly record struct SliceBorder(float left, float top, float right, float bottom)
{
    public static SliceBorder Uniform(float size) => new(size, size, size, size);
}
