using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// What a navigation mesh is built from, in map points (world x, world z): the walkable
/// ground's outline, the convex obstacles standing on it and optional regions of another area.
/// The outline is used as given; obstacles grow by <see cref="AgentRadius"/> so that an agent's
/// centre on the mesh keeps its body clear of them.
/// </summary>
public sealed class NavMeshBuildInput
{
    public string Name { get; set; } = "NavMesh";

    public int AgentTypeId { get; set; }

    public float AgentRadius { get; set; }

    /// <summary>Any simple polygon, either winding.</summary>
    public Vector2[] Boundary { get; set; } = [];

    /// <summary>Convex polygons, either winding.</summary>
    public List<Vector2[]> Obstacles { get; } = [];

    /// <summary>Later regions win where they overlap.</summary>
    public List<NavAreaRegion> AreaRegions { get; } = [];

    public static Vector2[] Rectangle(Vector2 min, Vector2 max) =>
        [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];

    /// <summary>A rectangle of the given full size, turned by angleDegrees about its centre.</summary>
    public static Vector2[] RotatedRectangle(Vector2 center, Vector2 size, float angleDegrees)
    {
        var angle = angleDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(angle);
        var halfX = new Vector2(cos, sin) * (size.X * 0.5f);
        var halfY = new Vector2(-sin, cos) * (size.Y * 0.5f);
        return [center - halfX - halfY, center + halfX - halfY, center + halfX + halfY, center - halfX + halfY];
    }
}
