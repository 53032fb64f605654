using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// The walkable ground as convex polygons joined by portals, flat at world y = 0. Built once by
/// <see cref="NavMeshBuilder"/> and read-only afterwards, so queries may run on any thread; the
/// one exception is <see cref="CalculatePath"/>, which reuses one search and is main-thread only.
/// </summary>
public sealed partial class NavMesh
{
    private const float GridCellSize = 4f;

    private readonly Vector2[] _vertices;
    private readonly NavPolygon[] _polygons;
    private readonly NavLink[] _links;
    private readonly NavPolygonGrid _grid;
    private NavPathSearchPool? _search;

    internal NavMesh(string name, int agentTypeId, Vector2[] vertices, NavPolygon[] polygons, NavLink[] links)
    {
        Name = name;
        AgentTypeId = agentTypeId;
        _vertices = vertices;
        _polygons = polygons;
        _links = links;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var polygon in polygons)
        {
            min = Vector2.Min(min, polygon.Min);
            max = Vector2.Max(max, polygon.Max);
            MaxVertexCount = Math.Max(MaxVertexCount, polygon.VertexCount);
        }

        if (polygons.Length == 0)
        {
            min = max = Vector2.Zero;
        }

        Bounds = new NavMeshBounds(NavGeometry.ToWorld(min), NavGeometry.ToWorld(max));
        _grid = new NavPolygonGrid(polygons, min, max, GridCellSize);
    }

    public string Name { get; }

    public int AgentTypeId { get; }

    public NavMeshBounds Bounds { get; }

    public int PolygonCount => _polygons.Length;

    internal int MaxVertexCount { get; }

    internal ReadOnlySpan<NavPolygon> Polygons => _polygons;

    internal ReadOnlySpan<NavLink> Links => _links;

    /// <summary>The area index of a polygon (see <see cref="NavAreas"/>).</summary>
    public int GetArea(int polygon) => _polygons[polygon].Area;

    /// <summary>One polygon's corners, counter-clockwise in the x–z plane.</summary>
    public ReadOnlySpan<Vector2> GetPolygonVertices(int polygon) =>
        _vertices.AsSpan(_polygons[polygon].FirstVertex, _polygons[polygon].VertexCount);

    public NavMeshTriangulation CalculateTriangulation() => CalculateTriangulation(Name);

    public NavMeshTriangulation CalculateTriangulation(string name)
    {
        var vertices = new Vector3[_vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = NavGeometry.ToWorld(_vertices[i]);
        }

        var indices = new List<int>();
        var areas = new List<int>();
        foreach (var polygon in _polygons)
        {
            for (var i = 1; i + 1 < polygon.VertexCount; i++)
            {
                indices.Add(polygon.FirstVertex);
                indices.Add(polygon.FirstVertex + i);
                indices.Add(polygon.FirstVertex + i + 1);
                areas.Add(polygon.Area);
            }
        }

        return new NavMeshTriangulation(name, vertices, [.. indices], [.. areas]);
    }

    /// <summary>
    /// A path from one point to another over polygons of the mask, written into path. Both
    /// ends are first snapped to the mesh within the given search box. Main thread only.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, Vector3 snapExtents, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _search ??= new NavPathSearchPool(this, 1);
        path.Clear();
        var start = FindNearestPoint(from, snapExtents, AgentTypeId, areaMask);
        var end = FindNearestPoint(to, snapExtents, AgentTypeId, areaMask);
        if (!start.Hit || !end.Hit)
        {
            return false;
        }

        ref var search = ref _search[0];
        search.Begin(NavGeometry.ToMap(start.Position), start.Polygon, NavGeometry.ToMap(end.Position), end.Polygon, areaMask);
        var budget = int.MaxValue;
        search.Iterate(ref budget);
        path.Status = search.WriteCorners(path);
        return path.Status != NavPathStatus.Invalid;
    }
}
