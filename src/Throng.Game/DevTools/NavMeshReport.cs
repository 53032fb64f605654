/*
 * Measures the active navigation mesh for a report, and yields null when there is no surface or
 * mesh.
 */
using System.Text.Json.Nodes;
using Throng.Engine.Navigation;

namespace Throng.Game.DevTools;

/// <summary>The active navigation mesh in numbers: polygons, walkable area and how long it took to build.</summary>
public static class NavMeshReport
{
    public const string Section = "navmesh";

    public static JsonNode? Build()
    {
        var surface = NavMeshSurface.Active;
        var mesh = surface?.navMesh;
        if (mesh == null)
        {
            return null;
        }

        return new JsonObject
        {
            ["polygons"] = mesh.PolygonCount,
            ["area"] = Math.Round(WalkableArea(mesh), 2),
            ["buildMs"] = Math.Round(surface!.BuildMilliseconds, 3),
        };
    }

    public static double WalkableArea(NavMesh mesh)
    {
        var area = 0.0;
        for (var p = 0; p < mesh.PolygonCount; p++)
        {
            var vertices = mesh.GetPolygonVertices(p);
            // Shoelace sum, twice the signed area: corners (0,0), (2,0), (2,3), (0,3) give 0 + 6 +
            // 6 + 0 = 12, so area 6.
            var twice = 0.0;
            for (var i = 0; i < vertices.Length; i++)
            {
                var a = vertices[i];
                // The remainder joins the last corner back to the first, closing the outline.
                var b = vertices[(i + 1) % vertices.Length];
                twice += ((double)a.X * b.Y) - ((double)b.X * a.Y);
            }

            // The sign depends on winding, so it is dropped per polygon to keep opposite windings
            // from cancelling.
            area += Math.Abs(twice) * 0.5;
        }

        return area;
    }
}
