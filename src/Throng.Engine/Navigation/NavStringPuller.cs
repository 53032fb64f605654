using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// Funnel string pulling: walks the portals of a polygon corridor keeping the narrowest wedge
/// seen from the last corner; when a portal side crosses over the other, that side's point
/// becomes the next corner. Portals are (left, right) as seen walking the corridor; the first
/// and last are the start and end points themselves.
/// </summary>
internal static class NavStringPuller
{
    /// <summary>Writes the corners into output (which needs portals.Length slots) and returns how many.</summary>
    public static int Pull(ReadOnlySpan<Vector2> lefts, ReadOnlySpan<Vector2> rights, Span<Vector2> output)
    {
        var count = 0;
        var apex = lefts[0];
        var left = lefts[0];
        var right = rights[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        output[count++] = apex;
        for (var i = 1; i < lefts.Length; i++)
        {
            var nextLeft = lefts[i];
            var nextRight = rights[i];
            if (NavGeometry.Cross(apex, right, nextRight) >= 0f)
            {
                if (apex == right || NavGeometry.Cross(apex, left, nextRight) < 0f)
                {
                    right = nextRight;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(output, ref count, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (NavGeometry.Cross(apex, left, nextLeft) <= 0f)
            {
                if (apex == left || NavGeometry.Cross(apex, right, nextLeft) > 0f)
                {
                    left = nextLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(output, ref count, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        AddCorner(output, ref count, lefts[^1]);
        return count;
    }

    private static void AddCorner(Span<Vector2> output, ref int count, Vector2 corner)
    {
        if (Vector2.DistanceSquared(output[count - 1], corner) > 1e-8f)
        {
            output[count++] = corner;
        }
    }
}
