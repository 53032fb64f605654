using Raylib_cs;
using Throng.Engine.Rendering;

namespace Throng.Engine.Desktop;

/// <summary>One GPU mesh per built-in mesh kind (figures in several strides), uploaded once.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;

    public MeshLibrary()
    {
        var unit = FigureMeshes.BuildUnit();
        var leader = FigureMeshes.BuildLeader();
        FigureBase = 0;
        LeaderBase = unit.Length;
        var fixedBase = LeaderBase + leader.Length;
        _meshes = [.. unit, .. leader, Raylib.GenMeshCube(1f, 1f, 1f), Raylib.GenMeshSphere(0.5f, 10, 14), Raylib.GenMeshPlane(1f, 1f, 1, 1), Raylib.GenMeshCube(0.2f, 0.2f, 0.4f)];
        Box = fixedBase;
        Sphere = fixedBase + 1;
        Plane = fixedBase + 2;
        Bullet = fixedBase + 3;
    }

    public int FigureBase { get; }

    public int LeaderBase { get; }

    public int Box { get; }

    public int Sphere { get; }

    public int Plane { get; }

    public int Bullet { get; }

    public Mesh this[int slot] => _meshes[slot];

    /// <summary>The slot of a rigid mesh kind; figures are posed and pick their own slots.</summary>
    public int SlotOf(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => Sphere,
        MeshKind.Quad or MeshKind.Ground => Plane,
        MeshKind.Bullet => Bullet,
        MeshKind.Figure => FigureBase + FigureMeshes.NeutralStride,
        MeshKind.Leader => LeaderBase + FigureMeshes.NeutralStride,
        _ => Box,
    };

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }
}
