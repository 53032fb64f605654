using System.Numerics;
using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// The walking figure in a few baked strides. A crowd of thousands shares these meshes and is
/// drawn one batch per stride and colour, so posing costs nothing per unit.
/// </summary>
internal static class FigureMeshes
{
    /// <summary>Stride poses from full left-leg-forward (0) through standing (the middle) to full right (last).</summary>
    public const int StrideCount = 5;

    public const int NeutralStride = StrideCount / 2;

    private const float MaxSwingDegrees = 32f;

    /// <summary>The unit figure, about half a unit wide and one tall, standing on its origin and facing +z.</summary>
    public static Mesh[] BuildUnit()
    {
        var meshes = new Mesh[StrideCount];
        for (var i = 0; i < StrideCount; i++)
        {
            meshes[i] = Body(Swing(i), raisedArm: false).Upload();
        }

        return meshes;
    }

    /// <summary>The leader: the same build, twice as tall, in every stride and again with the shooting arm up.</summary>
    public static Mesh[] BuildLeader()
    {
        var meshes = new Mesh[StrideCount * 2];
        for (var i = 0; i < StrideCount; i++)
        {
            meshes[i] = Body(Swing(i), raisedArm: false, scale: 1.9f).Upload();
            meshes[StrideCount + i] = Body(Swing(i), raisedArm: true, scale: 1.9f).Upload();
        }

        return meshes;
    }

    private static float Swing(int stride) => ((stride - NeutralStride) / (float)NeutralStride) * MaxSwingDegrees;

    private static MeshBuilder Body(float swing, bool raisedArm, float scale = 1f)
    {
        Vector3 S(float x, float y, float z) => new Vector3(x, y, z) * scale;
        var builder = new MeshBuilder()
            .Limb(S(-0.09f, 0.46f, 0f), S(0.07f, 0.23f, 0.08f), swing)
            .Limb(S(0.09f, 0.46f, 0f), S(0.07f, 0.23f, 0.08f), -swing)
            .Box(S(0f, 0.63f, 0f), S(0.16f, 0.18f, 0.1f))
            .Box(S(0f, 0.92f, 0f), S(0.1f, 0.1f, 0.1f))
            .Limb(S(-0.215f, 0.79f, 0f), S(0.05f, 0.18f, 0.06f), -swing);
        return builder.Limb(S(0.215f, 0.79f, 0f), S(0.05f, 0.18f, 0.06f), raisedArm ? 90f : swing);
    }
}
