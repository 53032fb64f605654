using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>Grows convex obstacles outward so that the mesh keeps an agent's body clear of them.</summary>
internal static class NavPolygonInflation
{
    // Corners sharper than this get two points instead of one far-reaching mitre point.
    private const float MinMitreCosine = 0.5f;

    public static Vector2[] CounterClockwise(Vector2[] polygon)
    {
        var copy = (Vector2[])polygon.Clone();
        if (NavGeometry.SignedArea(copy) < 0f)
        {
            Array.Reverse(copy);
        }

        return copy;
    }

    public static Vector2[] Inflate(Vector2[] convex, float radius)
    {
        var polygon = CounterClockwise(convex);
        if (radius <= 0f || polygon.Length < 3)
        {
            return polygon;
        }

        var result = new List<Vector2>(polygon.Length + 4);
        for (var i = 0; i < polygon.Length; i++)
        {
            var previous = polygon[(i + polygon.Length - 1) % polygon.Length];
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Length];
            var inDirection = Vector2.Normalize(current - previous);
            var outDirection = Vector2.Normalize(next - current);
            var inNormal = new Vector2(inDirection.Y, -inDirection.X);
            var outNormal = new Vector2(outDirection.Y, -outDirection.X);
            var mitre = Vector2.Normalize(inNormal + outNormal);
            var cosine = Vector2.Dot(mitre, outNormal);
            if (cosine >= MinMitreCosine)
            {
                result.Add(current + (mitre * (radius / cosine)));
            }
            else
            {
                // A square cap: both points stay at least the radius away from the corner.
                result.Add(current + ((inNormal + inDirection) * radius));
                result.Add(current + ((outNormal - outDirection) * radius));
            }
        }

        return [.. result];
    }
}
