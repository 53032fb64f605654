using System.Text.Json;
using System.Text.Json.Serialization;

namespace Throng.Game.Core;

/// <summary>
/// Writes a runtime type as its short name and reads it back from the game's own types. An
/// unknown name reads as no type, so the registry reports the entry instead of crashing.
/// </summary>
internal sealed class RecordTypeConverter : JsonConverter<Type>
{
    public override Type? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        var name = reader.GetString();
        return name == null ? null : RecordTypes.Find(name);
    }

    public override void Write(Utf8JsonWriter writer, Type value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
