/*
 * Builds each body as a string through Write, which wraps the caller's fields in one JSON object.
 * ServerRequest keeps that string across its attempts, and Content wraps it in a new HTTP content
 * for each post.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Throng.Game.Online;

/// <summary>The server client's request bodies: compact JSON with the fields in the order the server documents them.</summary>
internal static class RequestBodies
{
    public const string MediaType = "application/json";

    public static string SignIn(string provider, string token, string deviceId) =>
        Write(writer =>
        {
            writer.WriteString("provider", provider);
            writer.WriteString("token", token);
            writer.WriteString("deviceId", deviceId);
        });

    public static string Refresh(string deviceId) => Write(writer => writer.WriteString("deviceId", deviceId));

    public static string Field(string name, string value) => Write(writer => writer.WriteString(name, value));

    /// <summary>
    /// Writes the value as a bare number: "score" with 120 gives {"score":120}, where the string
    /// overload would quote it.
    /// </summary>
    public static string Field(string name, int value) => Write(writer => writer.WriteNumber(name, value));

    public static StringContent Content(string body) => new(body, Encoding.UTF8, MediaType);

    private static string Write(Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it into the buffer, so the text must be read after this
        // block.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
