using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavGeometryTests
{
    /// <summary>Against the least over ten thousand points of the segment.</summary>
    [Theory]
    [InlineData(0f, 0f, 4f, 4f, 0f, 4f, 4f, 0f)] // crossing the segment: the straight line
    [InlineData(0f, 0f, 10f, 1f, 2f, -1f, 2f, 3f)] // crossing its line past an end: bends at that end
    [InlineData(0f, 0f, 6f, 0f, 1f, 2f, 5f, 2f)] // both on one side: bounces off it
    [InlineData(0f, 0f, 1f, 0f, 4f, 2f, 8f, 2f)] // both on one side, the bounce beyond an end
    [InlineData(3f, 2f, 0f, 5f, 1f, 2f, 5f, 2f)] // one end on the segment's line
    [InlineData(-3f, 0f, 3f, 0f, -1f, 0f, 1f, 0f)] // both on its line, the segment between them
    [InlineData(2f, 2f, 7f, 1f, 3f, 3f, 3f, 3f)] // a segment of no length
    public void ShortestViaASegmentIsTheLeastBrokenLineThroughIt(float fromX, float fromY, float toX, float toY, float aX, float aY, float bX, float bY)
    {
        Vector2 from = new(fromX, fromY), to = new(toX, toY), a = new(aX, aY), b = new(bX, bY);
        var least = float.MaxValue;
        for (var i = 0; i <= 10_000; i++)
        {
            var point = Vector2.Lerp(a, b, i / 10_000f);
            least = MathF.Min(least, Vector2.Distance(from, point) + Vector2.Distance(point, to));
        }

        Assert.Equal(least, NavGeometry.ShortestVia(from, to, a, b), 3);
    }
}
