using Raylib_cs;
using Throng.Engine.Rendering;

namespace Throng.Engine.Desktop;

/// <summary>
/// The GPU meshes of every mesh description seen so far, built and uploaded the first time one
/// is drawn. A figure takes a run of slots (its strides, then its raised poses); everything
/// else takes one. PERF: a game uses a handful of descriptions, so a short list beats a hash.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly List<Mesh> _meshes = [];
    private readonly List<(MeshDescription Description, int Slot)> _slots = [];

    public MeshLibrary() => Plane = Add(Raylib.GenMeshPlane(1f, 1f, 1, 1));

    /// <summary>A unit plane in the x–z plane, for shadows.</summary>
    public int Plane { get; }

    public Mesh this[int slot] => _meshes[slot];

    /// <summary>The first slot of <paramref name="mesh"/>; for a figure, its first stride.</summary>
    public int SlotOf(MeshDescription mesh)
    {
        foreach (var (description, slot) in _slots)
        {
            if (ReferenceEquals(description, mesh))
            {
                return slot;
            }
        }

        var first = _meshes.Count;
        if (mesh.Figure is { } figure)
        {
            _meshes.AddRange(FigureMeshes.Build(figure));
        }
        else
        {
            _meshes.Add(Build(mesh));
        }

        _slots.Add((mesh, first));
        return first;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        _meshes.Clear();
        _slots.Clear();
    }

    private static Mesh Build(MeshDescription mesh) => mesh.Shape switch
    {
        MeshShape.Sphere => Raylib.GenMeshSphere(mesh.Size.X * 0.5f, 10, 14),
        MeshShape.Quad or MeshShape.Ground => Raylib.GenMeshPlane(mesh.Size.X, mesh.Size.Z, 1, 1),
        _ => Raylib.GenMeshCube(mesh.Size.X, mesh.Size.Y, mesh.Size.Z),
    };

    private int Add(Mesh mesh)
    {
        _meshes.Add(mesh);
        return _meshes.Count - 1;
    }
}
