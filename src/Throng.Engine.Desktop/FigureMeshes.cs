using Raylib_cs;
using Throng.Engine.Rendering;

namespace Throng.Engine.Desktop;

/// <summary>
/// A figure baked in a few strides (and again with its arm raised, when it has such a part).
/// A crowd of thousands shares these meshes and is drawn one batch per stride and colour, so
/// posing costs nothing per figure.
/// </summary>
internal static class FigureMeshes
{
    /// <summary>Stride poses from full left-leg-forward (0) through standing (the middle) to full right (last).</summary>
    public const int StrideCount = 5;

    public const int NeutralStride = StrideCount / 2;

    /// <summary>Every stride, then every stride again with the raisable parts up when the figure has any.</summary>
    public static Mesh[] Build(FigureBuild figure)
    {
        var poses = figure.HasRaisedPose ? 2 : 1;
        var meshes = new Mesh[StrideCount * poses];
        for (var pose = 0; pose < poses; pose++)
        {
            for (var i = 0; i < StrideCount; i++)
            {
                meshes[(pose * StrideCount) + i] = Body(figure, Swing(figure, i), raised: pose == 1).Upload();
            }
        }

        return meshes;
    }

    private static float Swing(FigureBuild figure, int stride) => ((stride - NeutralStride) / (float)NeutralStride) * figure.MaxSwingDegrees;

    private static MeshBuilder Body(FigureBuild figure, float swing, bool raised)
    {
        var builder = new MeshBuilder();
        foreach (var part in figure.Parts)
        {
            var at = part.At * figure.Scale;
            var half = part.Half * figure.Scale;
            if (!part.Hangs)
            {
                builder.Box(at, half);
                continue;
            }

            builder.Limb(at, half, raised && part.Raises ? figure.RaisedDegrees : part.Swing * swing);
        }

        return builder;
    }
}
