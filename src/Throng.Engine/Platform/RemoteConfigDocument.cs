/*
 * Converts between UTF-8 JSON bytes and a map of RemoteValue, for both the server's answer and the
 * kept file. Parse is all or nothing: one null, array or nested object rejects the whole document.
 * RemoteValue does the conversion of each single value in both directions.
 */
using System.Buffers;
using System.Text.Json;

namespace Throng.Engine.Platform;

/// <summary>The wire and disk form of a configuration: one JSON object of key → string, number or boolean.</summary>
internal static class RemoteConfigDocument
{
    /// <summary>Parses the document; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static Dictionary<string, RemoteValue> Parse(ReadOnlySpan<byte> bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException)
        {
            // FetchAsync and LoadKept catch InvalidDataException but not JsonException, so the
            // type has to change here.
            throw new InvalidDataException("the answer is not JSON");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the answer is not a JSON object");
            }

            var values = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!RemoteValue.TryFromJson(entry.Value, out var value))
                {
                    throw new InvalidDataException($"the value of \"{entry.Name}\" is not a string, number or boolean");
                }

                // The indexer lets a repeated key overwrite, where Add would throw: {"a":1,"a":2}
                // gives 2.
                values[entry.Name] = value;
            }

            return values;
        }
    }

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, RemoteValue>> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }

            writer.WriteEndObject();
        }

        // Read only after the writer's block has ended, because disposing the writer flushes its
        // last bytes into the buffer.
        return buffer.WrittenSpan.ToArray();
    }
}
