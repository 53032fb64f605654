using System.Globalization;
using System.Text;

namespace Throng.Server.Api;

/// <summary>
/// What a stored name may be: 1 to 24 printable characters (letters of any script, digits,
/// marks, punctuation, symbols, spaces), trimmed, with at least one that shows. Characters that
/// draw nothing (spaces, Hangul fillers, the blank braille pattern, variation selectors) are
/// trimmed like spaces, so a name of nothing else is refused like an empty one.
/// </summary>
public static class PlayerNames
{
    /// <summary>
    /// Counted in Unicode scalar values, not chars: 24 emoji of two chars each fit, with a string
    /// Length of 48.
    /// </summary>
    public const int MaxLength = 24;

    public static string? Normalize(string? name)
    {
        var runes = name?.EnumerateRunes().ToArray() ?? [];
        var first = Array.FindIndex(runes, rune => !IsBlank(rune));
        if (first >= 0 && string.Concat(runes.Select(rune => rune.ToString())) != name)
        {
            // A lone surrogate, which the runes stand in for with U+FFFD: no text to keep.
            return null;
        }

        if (first < 0)
        {
            return null;
        }

        var last = Array.FindLastIndex(runes, rune => !IsBlank(rune));
        var kept = runes[first..(last + 1)];
        if (kept.Length > MaxLength || !kept.All(IsPrintable) || !kept.Any(Shows))
        {
            return null;
        }

        return string.Concat(kept.Select(rune => rune.ToString()));
    }

    /// <summary>
    /// Format covers the zero-width joiner, so an emoji built with one is refused.
    /// </summary>
    private static bool IsPrintable(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };

    /// <summary>Something a reader sees: not blank, and not a mark, which only adorns the character before it.</summary>
    private static bool Shows(Rune rune) => !IsBlank(rune) && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark);

    /// <summary>
    /// White space, and the letters and symbols that fonts draw as nothing: the Hangul fillers
    /// (letters, so they pass for a name), the braille blank, the combining grapheme joiner,
    /// the Khmer inherent vowels, the Mongolian and other variation selectors.
    /// </summary>
    private static bool IsBlank(Rune rune) => Rune.IsWhiteSpace(rune) || rune.Value is
        0x115F or 0x1160 or 0x3164 or 0xFFA0
        or 0x2800
        or 0x034F or 0x17B4 or 0x17B5
        or (>= 0x180B and <= 0x180F) or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);
}
