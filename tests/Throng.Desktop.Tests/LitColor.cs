using System.Numerics;

namespace Throng.Desktop.Tests;

/// <summary>
/// What an upward face of a given albedo comes out as on screen under the sun: sky ambient plus
/// three quarters of the sun's light, as the lit shaders shade it. Seen from above, the tops of
/// heads, roofs and the ground are such faces.
/// </summary>
public static class LitColor
{
    private static readonly Vector3 _skyAmbient = new(0.52f, 0.56f, 0.62f);

    public static Vector3 TopFace(Color albedo, Vector3 sunDirection)
    {
        var sun = MathF.Max(Vector3.Dot(Vector3.UnitY, -Vector3.Normalize(sunDirection)), 0f);
        var light = _skyAmbient + new Vector3(sun * 0.75f);
        var stored = new Vector3(Quantize(albedo.r), Quantize(albedo.g), Quantize(albedo.b));
        return Vector3.Min(stored * light, Vector3.One) * 255f;
    }

    // The backend hands colours to raylib as bytes, truncated.
    private static float Quantize(float channel) => (int)(Math.Clamp(channel, 0f, 1f) * 255f) / 255f;
}
