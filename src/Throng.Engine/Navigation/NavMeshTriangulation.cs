/*
 * Carries the caller's arrays by reference, not as copies, so later writes to them show up here
 * and in Bounds, which rescans the vertices on each read.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>The mesh as plain triangles: three indices per triangle, one area per triangle.</summary>
public sealed class NavMeshTriangulation(string name, Vector3[] vertices, int[] indices, int[] areas)
{
    public string Name { get; } = name;

    public Vector3[] Vertices { get; } = vertices;

    public int[] Indices { get; } = indices;

    public int[] Areas { get; } = areas;

    public NavMeshBounds Bounds
    {
        get
        {
            // Without vertices, reading the first one below would throw.
            if (Vertices.Length == 0)
            {
                return default;
            }

            // Seeded from a vertex, not zero, so the origin can't stretch the box: X values 5 and
            // 8 give 5 to 8.
            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var vertex in Vertices)
            {
                min = Vector3.Min(min, vertex);
                max = Vector3.Max(max, vertex);
            }

            return new NavMeshBounds(min, max);
        }
    }
}
