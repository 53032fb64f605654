using System.Numerics;
using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// Collects boxes (each with its own placement) into one indexed mesh, so a posed figure is
/// one draw. PERF: software GL shades every vertex on the drawing thread, so figures leave out
/// the bottom faces (the camera is always above them) and share corners through indices.
/// </summary>
internal sealed class MeshBuilder
{
    // Corner order of each face, counter-clockwise seen from outside, with the face's normal.
    private static readonly (Vector3 Normal, Vector3 A, Vector3 B, Vector3 C, Vector3 D)[] _faces =
    [
        (Vector3.UnitX, new(1, -1, 1), new(1, -1, -1), new(1, 1, -1), new(1, 1, 1)),
        (-Vector3.UnitX, new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1)),
        (Vector3.UnitY, new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1), new(-1, 1, -1)),
        (-Vector3.UnitY, new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1)),
        (Vector3.UnitZ, new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)),
        (-Vector3.UnitZ, new(1, -1, -1), new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1)),
    ];

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<ushort> _indices = [];
    private readonly bool _withBottoms;

    public MeshBuilder(bool withBottoms = false) => _withBottoms = withBottoms;

    /// <summary>A box of half size <paramref name="half"/> centred on <paramref name="centre"/>, turned by <paramref name="rotation"/> about <paramref name="pivot"/>.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 half, Quaternion rotation = default, Vector3 pivot = default)
    {
        if (rotation == default)
        {
            rotation = Quaternion.Identity;
        }

        foreach (var (normal, a, b, c, d) in _faces)
        {
            if (normal.Y < 0f && !_withBottoms)
            {
                continue;
            }

            var n = Vector3.Transform(normal, rotation);
            Vector3 Place(Vector3 corner) => pivot + Vector3.Transform(centre + (corner * half) - pivot, rotation);
            Quad(Place(a), Place(b), Place(c), Place(d), n);
        }

        return this;
    }

    /// <summary>A limb hanging from <paramref name="pivot"/>, swung forward by <paramref name="degrees"/> about the x axis.</summary>
    public MeshBuilder Limb(Vector3 pivot, Vector3 half, float degrees)
    {
        var centre = pivot - new Vector3(0f, half.Y, 0f);
        return Box(centre, half, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f), pivot);
    }

    public unsafe Mesh Upload()
    {
        var count = _positions.Count;
        var mesh = new Mesh(count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < count; i++)
        {
            vertices[i] = _positions[i];
            normals[i] = _normals[i];
        }

        for (var i = 0; i < _indices.Count; i++)
        {
            indices[i] = _indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var first = (ushort)_positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _positions.Add(d);
        for (var i = 0; i < 4; i++)
        {
            _normals.Add(normal);
        }

        _indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
    }
}
