using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>One convex polygon of the mesh: its vertices and links are ranges of shared arrays.</summary>
internal struct NavPolygon
{
    public int FirstVertex;
    public int VertexCount;
    public int FirstLink;
    public int LinkCount;
    public int Area;
    public Vector2 Min;
    public Vector2 Max;
    public Vector2 Center;
}
