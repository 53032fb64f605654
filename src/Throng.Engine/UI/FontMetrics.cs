namespace Throng.Engine.UI;

/// <summary>The metrics every text lays out against. Changing them relays out every text on its next walk.</summary>
public static class FontMetrics
{
    private static IFontMetrics _current = new FixedAdvanceFontMetrics();

    static FontMetrics() => StaticState.RegisterReset(Reset);

    public static IFontMetrics current
    {
        get => _current;
        set
        {
            _current = value ?? new FixedAdvanceFontMetrics();
            version++;
        }
    }

    internal static int version { get; private set; }

    public static void Reset() => current = new FixedAdvanceFontMetrics();
}
