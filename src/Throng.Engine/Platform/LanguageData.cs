using System.Text.Json;

namespace Throng.Engine.Platform;

/// <summary>
/// One language's table of terms, read from a file of the form
/// <c>{ "code": "en", "name": "English", "enabled": true, "terms": { "Key": "Text" } }</c>.
/// </summary>
public sealed class LanguageData
{
    public LanguageData(string code, string name, IReadOnlyDictionary<string, string> terms, bool enabled = true)
    {
        this.code = code;
        this.name = name;
        this.terms = terms;
        this.enabled = enabled;
    }

    /// <summary>Two-letter language code ("en", "ru").</summary>
    public string code { get; }

    /// <summary>The language's name as the settings view shows it.</summary>
    public string name { get; }

    public bool enabled { get; }

    public IReadOnlyDictionary<string, string> terms { get; }

    /// <summary>Reads a language file; throws <see cref="FormatException"/> with the reason when it is not one.</summary>
    public static LanguageData Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var code = RequiredString(root, "code");
            var name = RequiredString(root, "name");
            var enabled = !root.TryGetProperty("enabled", out var flag) || flag.ValueKind != JsonValueKind.False;
            if (!root.TryGetProperty("terms", out var termsElement) || termsElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("no \"terms\" object");
            }

            var terms = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var term in termsElement.EnumerateObject())
            {
                terms[term.Name] = term.Value.ValueKind == JsonValueKind.String
                    ? term.Value.GetString()!
                    : throw new FormatException($"term \"{term.Name}\" is not text");
            }

            return new LanguageData(code, name, terms, enabled);
        }
        catch (JsonException exception)
        {
            throw new FormatException(exception.Message, exception);
        }
    }

    private static string RequiredString(JsonElement root, string property) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"no \"{property}\" text");
}
