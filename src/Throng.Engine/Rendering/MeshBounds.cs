using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// The local box of each built-in mesh, as the backend builds it: figures stand on their origin,
/// flat meshes lie in the x–z plane.
/// </summary>
public static class MeshBounds
{
    public static Bounds For(MeshKind mesh) => mesh switch
    {
        MeshKind.Figure => new Bounds(new Vector3(0f, 0.5f, 0f), new Vector3(0.25f, 0.5f, 0.25f)),
        MeshKind.Leader => new Bounds(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1f, 0.4f)),
        MeshKind.Bullet => new Bounds(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.2f)),
        MeshKind.Quad => new Bounds(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f)),
        MeshKind.Ground => new Bounds(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f)),
        MeshKind.Sphere => new Bounds(Vector3.Zero, new Vector3(0.5f)),
        _ => new Bounds(Vector3.Zero, new Vector3(0.5f)),
    };
}
