using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Throng.Engine.Storage;

/// <summary>
/// The on-disk shape of a preference file: {"ints":{..},"floats":{..},"strings":{..}}.
/// Reading is strict: a file without this shape is damaged as a whole, and a key whose value
/// is not of its section's kind (or that two sections claim) is dropped while the rest reads.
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

    /// <summary>
    /// Parses the file's bytes, adding the name of every key that does not read to
    /// <paramref name="dropped"/>; throws <see cref="InvalidDataException"/> with a reason when
    /// the file as a whole is damaged.
    /// </summary>
    public static PreferenceData Parse(byte[] bytes, List<string> dropped)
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
                ReadSection(section, data, dropped);
            }

            return data;
        }
    }

    private static void ReadSection(JsonProperty section, PreferenceData data, List<string> dropped)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"section \"{section.Name}\" is not an object");
        }

        foreach (var entry in section.Value.EnumerateObject())
        {
            if (section.Name is not (IntsSection or FloatsSection or StringsSection))
            {
                throw new InvalidDataException($"unknown section \"{section.Name}\"");
            }

            if (dropped.Contains(entry.Name))
            {
                continue;
            }

            // A key two sections claim has no one kind to read as, so neither copy is trusted.
            if (data.Contains(entry.Name) || !TryRead(section.Name, entry.Value, data, entry.Name))
            {
                data.Remove(entry.Name);
                dropped.Add(entry.Name);
            }
        }
    }

    private static bool TryRead(string section, JsonElement value, PreferenceData data, string key)
    {
        switch (section)
        {
            case IntsSection when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number):
                data.Ints[key] = number;
                return true;
            case FloatsSection when TryReadFloat(value, out var number):
                data.Floats[key] = number;
                return true;
            case StringsSection when value.ValueKind == JsonValueKind.String:
                data.Strings[key] = value.GetString()!;
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement value, out float number)
    {
        number = 0f;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number))
        {
            return true;
        }

        // JSON has no literal for these, so they are written as their invariant names.
        return value.ValueKind == JsonValueKind.String &&
            float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number) &&
            !float.IsFinite(number);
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
}
