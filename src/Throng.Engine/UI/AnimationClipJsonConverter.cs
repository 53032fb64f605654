/*
 * Converts clips to and from JSON through two private classes that mirror the file's shape. Read
 * fills them using its own strict options, checks that the required parts are present and only
 * then builds the clip; Write copies a clip into the same classes, so both directions share one
 * format. The options passed in by the caller are not used.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Throng.Engine.UI;

/// <summary>
/// Reads a clip from content: <c>{"name": …, "bindings": [{"path": "Arrow", "property":
/// "localRotation", "curve": [[0, 0], [12, 360]]}, …]}</c>. Property names are the enum's, with
/// a lower-case first letter.
/// </summary>
public sealed class AnimationClipJsonConverter : JsonConverter<AnimationClip>
{
    /// <summary>
    /// Unknown members and numeric property values are rejected, so a misspelt key fails on load;
    /// comments and trailing commas are accepted.
    /// </summary>
    private static readonly JsonSerializerOptions _inner = new()
    {
        PropertyNameCaseInsensitive = false,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public override AnimationClip Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var file = JsonSerializer.Deserialize<ClipFile>(ref reader, _inner) ?? throw new JsonException("A clip is an object.");
        if (string.IsNullOrWhiteSpace(file.name))
        {
            throw new JsonException("A clip needs a \"name\".");
        }

        // Catches a missing list and an empty one alike.
        if (file.bindings is not { Count: > 0 })
        {
            throw new JsonException($"Clip \"{file.name}\" has no \"bindings\".");
        }

        var bindings = new List<AnimationBinding>(file.bindings.Count);
        foreach (var binding in file.bindings)
        {
            if (binding.property == null || binding.curve == null)
            {
                throw new JsonException($"Every binding of clip \"{file.name}\" needs a \"property\" and a \"curve\".");
            }

            // A missing path means the posed object itself, the same as an empty one.
            bindings.Add(new AnimationBinding(binding.path ?? "", binding.property.Value, binding.curve));
        }

        return new AnimationClip(file.name, bindings);
    }

    public override void Write(Utf8JsonWriter writer, AnimationClip value, JsonSerializerOptions options)
    {
        var file = new ClipFile
        {
            name = value.name,
            bindings = [.. value.bindings.Select(b => new BindingFile { path = b.path, property = b.property, curve = b.curve })],
        };
        JsonSerializer.Serialize(writer, file, _inner);
    }

    private sealed class ClipFile
    {
        public string? name { get; set; }

        public List<BindingFile>? bindings { get; set; }
    }

    private sealed class BindingFile
    {
        public string? path { get; set; }

        /// <summary>
        /// Nullable so that a missing property can be told from AnchoredPositionX, whose value is
        /// 0.
        /// </summary>
        public AnimatedProperty? property { get; set; }

        public AnimationCurve? curve { get; set; }
    }
}
