namespace Throng.Engine.Desktop;

/// <summary>The engine's float colours as the bytes raylib draws with.</summary>
internal static class UiColors
{
    public static Raylib_cs.Color ToRaylib(Color color, float alpha = 1f) => new(
        Byte(color.r),
        Byte(color.g),
        Byte(color.b),
        Byte(color.a * alpha));

    private static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
