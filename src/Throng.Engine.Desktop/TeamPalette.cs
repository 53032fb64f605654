namespace Throng.Engine.Desktop;

/// <summary>
/// The six team colours and the neutral grey. Picked from a colour-blind-safe set, with the
/// grey light enough that no team colour passes for it: under simulated protanopia,
/// deuteranopia and tritanopia every pair stays clearly apart.
/// </summary>
public static class TeamPalette
{
    public static readonly Color Neutral = FromRgb(0xC8, 0xC8, 0xC8);

    private static readonly Color[] _teams =
    [
        FromRgb(0x00, 0x72, 0xB2), // blue
        FromRgb(0xE6, 0x9F, 0x00), // orange
        FromRgb(0x00, 0x9E, 0x73), // bluish green
        FromRgb(0xCC, 0x79, 0xA7), // reddish purple
        FromRgb(0xF0, 0xE4, 0x42), // yellow
        FromRgb(0xD5, 0x5E, 0x00), // vermilion
    ];

    /// <summary>Team 0 is the human player's.</summary>
    public static ReadOnlySpan<Color> Teams => _teams;

    public static Color Team(int index) => _teams[((index % _teams.Length) + _teams.Length) % _teams.Length];

    private static Color FromRgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f);
}
