using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>Conversions between colours and the four-float slots every shader value lives in.</summary>
internal static class ShaderValues
{
    public static Vector4 FromColor(Color color) => new(color.r, color.g, color.b, color.a);

    public static Color ToColor(Vector4 value) => new(value.X, value.Y, value.Z, value.W);

    public static Vector4 FromFloat(float value) => new(value, 0f, 0f, 0f);
}
