using System.Numerics;

namespace Throng.Engine.UI;

/// <summary>A rectangle in screen pixels: origin top-left, y down, the same frame the pointer uses.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 position => new(x, y);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + (width * 0.5f), y + (height * 0.5f));

    /// <summary>Edges on the left and top count as inside, right and bottom do not, so neighbours never share a pixel.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;
}
