using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Throng.Game.Online;

/// <summary>Reading the server's answers, and the form of a token answer that may go to the log.</summary>
internal static class AnswerBodies
{
    public const string Redacted = "[redacted]";

    private static readonly string[] _tokenFields = ["access", "refresh"];

    public static bool TryParse(string text, [NotNullWhen(true)] out JsonDocument? document)
    {
        try
        {
            document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return true;
            }

            document.Dispose();
        }
        catch (JsonException)
        {
        }

        document = null;
        return false;
    }

    /// <summary>The "error" string of an answer, or null when it has none.</summary>
    public static string? Error(JsonElement root) =>
        root.TryGetProperty("error", out var error) ? (error.ValueKind == JsonValueKind.String ? error.GetString() : error.GetRawText()) : null;

    public static string? String(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// A sign-in answer for the log: every field as sent but the token values, which would let
    /// anyone who reads the log act as the player. Something that is not a JSON object is only measured.
    /// </summary>
    public static string WithoutTokens(string text)
    {
        if (!TryParse(text, out var document))
        {
            return $"({Encoding.UTF8.GetByteCount(text)} bytes, not a JSON object)";
        }

        using (document)
        {
            var buffer = new ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                foreach (var field in document.RootElement.EnumerateObject())
                {
                    if (Array.IndexOf(_tokenFields, field.Name) >= 0)
                    {
                        writer.WriteString(field.Name, Redacted);
                    }
                    else
                    {
                        field.WriteTo(writer);
                    }
                }

                writer.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
    }
}
