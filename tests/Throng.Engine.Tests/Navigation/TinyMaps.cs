/*
 * Builds small navigation inputs by name on a 20 by 20 square and judges points on them straight
 * from their outlines, without a built mesh. Get picks the obstacles and the agent radius and Map
 * puts them into a NavMeshBuildInput. IsWalkable then tests a point against the boundary and the
 * inflated obstacles, and DistanceToOutline gives it the slack it needs at edges.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

/// <summary>Small maps with the awkward cases: touching, overlapping, turned and crossing obstacles.</summary>
internal static class TinyMaps
{
    /// <summary>
    /// An unknown name throws, so a mistyped test case fails instead of quietly running on some
    /// other map.
    /// </summary>
    public static NavMeshBuildInput Get(string name) => name switch
    {
        "empty" => Map(0f),
        "square" => Map(0f, NavMeshBuildInput.Rectangle(new(8, 8), new(12, 12))),
        "inflated" => Map(0.5f, NavMeshBuildInput.Rectangle(new(8, 8), new(12, 12)), NavMeshBuildInput.RotatedRectangle(new(4, 15), new(3, 1), 30)),
        "overlapping" => Map(
            0.3f,
            NavMeshBuildInput.Rectangle(new(3, 3), new(9, 6)),
            NavMeshBuildInput.RotatedRectangle(new(8, 6), new(5, 2), 45),
            NavMeshBuildInput.Rectangle(new(12, 2), new(14, 18)),
            NavMeshBuildInput.RotatedRectangle(new(5, 14), new(4, 4), 10),
            NavMeshBuildInput.Rectangle(new(-1, 9), new(2, 10))),
        "touching" => Map(
            0f,
            NavMeshBuildInput.Rectangle(new(4, 4), new(8, 8)),
            NavMeshBuildInput.Rectangle(new(8, 4), new(12, 8)),
            NavMeshBuildInput.Rectangle(new(4, 8), new(8, 12))),
        "crossing" => Map(
            0f,
            NavMeshBuildInput.RotatedRectangle(new(2, 5), new(1, 3), 30),
            NavMeshBuildInput.RotatedRectangle(new(2, 5), new(2, 3), 15),
            NavMeshBuildInput.RotatedRectangle(new(14, 12), new(5, 5), 45),
            NavMeshBuildInput.RotatedRectangle(new(17, 14), new(2, 4), 30)),
        "walled" => Map(
            0f,
            NavMeshBuildInput.Rectangle(new(10, 0), new(11, 20))),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// "crossing" and "walled" are valid names for Get but are not in this set, so a theory fed
    /// from it does not run them.
    /// </summary>
    public static readonly TheoryData<string> All = new() { "empty", "square", "inflated", "overlapping", "touching" };

    public static Vector2[] Inflated(NavMeshBuildInput input, int obstacle) =>
        NavPolygonInflation.Inflate(input.Obstacles[obstacle], input.AgentRadius);

    /// <summary>Walkable by the map's own geometry: inside the outline and inside no grown obstacle.</summary>
    public static bool IsWalkable(NavMeshBuildInput input, Vector2 point, float tolerance = 1e-3f)
    {
        // A point up to the tolerance outside the boundary still counts as walkable, so rounding
        // at the edge does not decide the answer.
        if (!NavGeometry.ContainsSimple(input.Boundary, point) && DistanceToOutline(input.Boundary, point) > tolerance)
        {
            return false;
        }

        for (var i = 0; i < input.Obstacles.Count; i++)
        {
            var obstacle = Inflated(input, i);
            // A point is blocked when it lies deeper than the tolerance: with a grown edge at x =
            // 8, a point on the edge passes and one at x = 8.5 does not.
            if (NavGeometry.ContainsConvex(obstacle, point) && DistanceToOutline(obstacle, point) > tolerance)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The distance has no sign, so a caller must test containment separately. An empty polygon
    /// gives float.MaxValue.
    /// </summary>
    public static float DistanceToOutline(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var best = float.MaxValue;
        // j trails i by one and starts at the last vertex, which brings in the closing edge.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            best = MathF.Min(best, Vector2.Distance(point, NavGeometry.ClosestPointOnSegment(point, polygon[j], polygon[i])));
        }

        return best;
    }

    private static NavMeshBuildInput Map(float radius, params Vector2[][] obstacles)
    {
        var input = new NavMeshBuildInput
        {
            Name = "tiny",
            AgentRadius = radius,
            Boundary = NavMeshBuildInput.Rectangle(Vector2.Zero, new Vector2(20, 20)),
        };
        input.Obstacles.AddRange(obstacles);
        return input;
    }
}
