/*
 * Defines the JSON keys of one log line and the source-generated metadata FileLogSink passes to
 * the serializer.
 */
using System.Text.Json.Serialization;

namespace Throng.Engine.Logging;

public sealed record LogLine(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("level")] string Level,
    [property: JsonPropertyName("message")] string Message);

[JsonSerializable(typeof(LogLine))]
internal sealed partial class LogJsonContext : JsonSerializerContext;
