/*
 * Builds command-line options that check their own values while the line is parsed. Text and
 * WholeNumber both go through Of, whose custom parser hands the text to a TryParse delegate and
 * turns a refusal into an error on the parse result. LaunchCommand.Run prints such errors and
 * returns before the action is invoked, so a refused value starts nothing. The TryParse methods
 * hold the rules for particular kinds of value and report failure only by returning false.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Throng.Engine.Desktop;

namespace Throng;

/// <summary>
/// Options that take a value, each with the words for what it takes: a missing or bad value is
/// one line naming the option and that, never an exception.
/// </summary>
internal static class OptionValues
{
    /// <summary>An option whose value <paramref name="parse"/> reads; false from it means the value is not taken.</summary>
    public static Option<T> Of<T>(string name, string helpName, string takes, string description, TryParse<T> parse) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            // The ZeroOrOne arity lets an option without a value get this far, where null marks it
            // as missing and picks the "none given" wording below.
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;
            if (text != null && parse(text, out var value))
            {
                return value;
            }

            result.AddError(text == null ? $"{name} takes {takes} (none given)." : $"{name} takes {takes} (got \"{text}\").");
            return default;
        },
    };

    public static Option<string?> Text(string name, string helpName, string takes, string description) =>
        Of(name, helpName, takes, description, (string text, out string? value) =>
        {
            value = text;
            return text.Length > 0;
        });

    /// <summary>
    /// Text that is no number, or that overflows an int, fails in TryParse; a leading minus parses,
    /// so "-1" with minimum 0 is refused by the comparison instead.
    /// </summary>
    public static Option<int> WholeNumber(string name, int minimum, string description) =>
        Of(name, "N", $"a whole number from {minimum} to {int.MaxValue}", description, (string text, out int value) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= minimum);

    public static Option<int> WholeNumber(string name, int minimum, int maximum, string description) =>
        Of(name, "N", $"a whole number from {minimum} to {maximum}", description, (string text, out int value) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= minimum && value <= maximum);

    public static bool TryParseWindow(string text, out int width, out int height)
    {
        // Set first because the && chain can stop before either out value is assigned.
        width = 0;
        height = 0;
        var parts = text.Split('x', 'X');
        // "1280x720" gives two parts, "1280x720x2" three and is refused; NumberStyles.None also
        // refuses signs and spaces.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= DesktopOptions.MinWidth && height >= DesktopOptions.MinHeight;
    }

    public static bool TryParseServer(string text, out string? address)
    {
        address = text;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    public static bool TryParsePng(string text, out string? path)
    {
        path = text;
        // The length test refuses a bare ".png", which has an extension but no name.
        return text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileName(text).Length > ".png".Length;
    }

    public static bool TryParseExistingFile(string text, out string? path)
    {
        path = text;
        return File.Exists(text);
    }

    public delegate bool TryParse<T>(string text, out T value);
}
