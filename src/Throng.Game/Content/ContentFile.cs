using System.Text.Json;
using System.Text.Json.Serialization;

namespace Throng.Game.Content;

/// <summary>
/// Reads one of the game's small content files (a text resource, "name.json" in the content
/// folder) into its record and registers the record. A missing or malformed file is logged
/// with the reason and registers nothing.
/// </summary>
internal static class ContentFile
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,

        // A misspelt key would otherwise leave its value silently at the default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static bool Install<T>(string resourceName, string recordName, Func<string, T> parse, string reader, out string? error)
        where T : class
    {
        var text = Resources.Load<TextAsset>(resourceName);
        if (text == null)
        {
            error = $"Content/{resourceName}.json is missing";
        }
        else
        {
            try
            {
                Resources.Register(recordName, parse(text.text));
                error = null;
                return true;
            }
            catch (Exception exception) when (exception is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                error = $"Content/{resourceName}.json is malformed: {exception.Message}";
            }
        }

        Log.Error($"{reader}::Install() Error, {error}");
        return false;
    }

    /// <summary>The registered record, read from its file on first use when the game's start-up did not install it.</summary>
    public static T Get<T>(string resourceName, string recordName, Func<string, T> parse, string reader)
        where T : class
    {
        if (Resources.Load<T>(recordName) is { } record)
        {
            return record;
        }

        // Start-up refuses to run without the file, so getting here broken is a programming error.
        return Install(resourceName, recordName, parse, reader, out var error)
            ? Resources.Load<T>(recordName)!
            : throw new InvalidOperationException(error);
    }
}
