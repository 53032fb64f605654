using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// A mesh as the game describes it and the backend builds it once: a shape of a given size, or a
/// figure made of parts, with the local box culling uses. Figures stand on their origin, flat
/// meshes lie in the x–z plane. Renderers that share a description share the mesh.
/// </summary>
public sealed class MeshDescription
{
    public static readonly MeshDescription Box = new("Box", MeshShape.Box, Vector3.One);
    public static readonly MeshDescription Sphere = new("Sphere", MeshShape.Sphere, Vector3.One);
    public static readonly MeshDescription Quad = new("Quad", MeshShape.Quad, new Vector3(1f, 0f, 1f));
    public static readonly MeshDescription Ground = new("Ground", MeshShape.Ground, new Vector3(1f, 0f, 1f));

    /// <summary>A box, sphere (its diameter in <paramref name="size"/>.X) or flat patch centred on the origin.</summary>
    public MeshDescription(string name, MeshShape shape, Vector3 size)
    {
        if (shape == MeshShape.Figure)
        {
            throw new ArgumentException("a figure is described by its parts", nameof(shape));
        }

        Name = name;
        Shape = shape;
        Size = size;
        LocalBounds = new Bounds(Vector3.Zero, size * 0.5f);
    }

    /// <summary>A figure built from <paramref name="figure"/>, boxed by <paramref name="localBounds"/>.</summary>
    public MeshDescription(string name, FigureBuild figure, Bounds localBounds)
    {
        Name = name;
        Shape = MeshShape.Figure;
        Size = localBounds.size;
        LocalBounds = localBounds;
        Figure = figure;
    }

    public string Name { get; }

    public MeshShape Shape { get; }

    public Vector3 Size { get; }

    public Bounds LocalBounds { get; }

    /// <summary>The parts of a figure; null for every other shape.</summary>
    public FigureBuild? Figure { get; }

    public override string ToString() => Name;
}
