using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Throng.Engine.Storage;

/// <summary>
/// The on-disk shape of a preference file: {"ints":{..},"floats":{..},"strings":{..}}.
/// Reading is strict: anything that does not have exactly this shape counts as damaged.
/// </summary>
internal static class PreferenceFile
{
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    public static byte[] Serialize(PreferenceData data)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection(writer, IntsSection, data.Ints, (w, v) => w.WriteNumberValue(v));
            WriteSection(writer, FloatsSection, data.Floats, WriteFloat);
            WriteSection(writer, StringsSection, data.Strings, (w, v) => w.WriteStringValue(v));
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses the file's bytes; throws <see cref="InvalidDataException"/> with a reason when damaged.</summary>
    public static PreferenceData Parse(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            throw new InvalidDataException("not a JSON document");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("not a JSON object");
            }

            var data = new PreferenceData();
            foreach (var section in root.EnumerateObject())
            {
                ReadSection(section, data);
            }

            return data;
        }
    }

    private static void ReadSection(JsonProperty section, PreferenceData data)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"section \"{section.Name}\" is not an object");
        }

        foreach (var entry in section.Value.EnumerateObject())
        {
            if (data.Contains(entry.Name))
            {
                throw new InvalidDataException($"key \"{entry.Name}\" is stored twice");
            }

            switch (section.Name)
            {
                case IntsSection:
                    data.Ints[entry.Name] = ReadInt(entry);
                    break;
                case FloatsSection:
                    data.Floats[entry.Name] = ReadFloat(entry);
                    break;
                case StringsSection:
                    data.Strings[entry.Name] = entry.Value.ValueKind == JsonValueKind.String
                        ? entry.Value.GetString()!
                        : throw WrongKind(entry, "a string");
                    break;
                default:
                    throw new InvalidDataException($"unknown section \"{section.Name}\"");
            }
        }
    }

    private static int ReadInt(JsonProperty entry) =>
        entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var value)
            ? value
            : throw WrongKind(entry, "a 32-bit integer");

    private static float ReadFloat(JsonProperty entry)
    {
        if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetSingle(out var number) && float.IsFinite(number))
        {
            return number;
        }

        // JSON has no literal for these, so they are written as their invariant names.
        if (entry.Value.ValueKind == JsonValueKind.String &&
            float.TryParse(entry.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special) &&
            !float.IsFinite(special))
        {
            return special;
        }

        throw WrongKind(entry, "a float");
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WriteSection<T>(Utf8JsonWriter writer, string name, Dictionary<string, T> values, Action<Utf8JsonWriter, T> writeValue)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values)
        {
            writer.WritePropertyName(key);
            writeValue(writer, value);
        }

        writer.WriteEndObject();
    }

    private static InvalidDataException WrongKind(JsonProperty entry, string expected) =>
        new($"key \"{entry.Name}\" does not hold {expected}");
}
