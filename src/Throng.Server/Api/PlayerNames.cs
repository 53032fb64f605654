/*
 * Trims a proposed name and returns it, or null if it is empty, too long or holds an unprintable
 * character; nothing is cut or replaced to make it fit.
 */
using System.Globalization;
using System.Text;

namespace Throng.Server.Api;

/// <summary>What a stored name may be: trimmed, 1 to 24 printable characters (letters of any script, digits, marks, punctuation, symbols, spaces).</summary>
public static class PlayerNames
{
    /// <summary>
    /// Counted in Unicode scalar values, not chars: 24 emoji of two chars each fit, with a string
    /// Length of 48.
    /// </summary>
    public const int MaxLength = 24;

    public static string? Normalize(string? name)
    {
        var trimmed = name?.Trim();
        if (string.IsNullOrEmpty(trimmed))
        {
            return null;
        }

        var count = 0;
        foreach (var rune in trimmed.EnumerateRunes())
        {
            if (++count > MaxLength || !IsPrintable(rune))
            {
                return null;
            }
        }

        return trimmed;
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
}
