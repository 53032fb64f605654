/*
 * Turns curve JSON into an AnimationCurve and back. Read walks the outer array and hands each key
 * to ReadPair or ReadObject. These advance the same reader and must stop on their key's closing
 * token, so that the loop's next read lands on the following key. Rules that span keys, such as
 * rising times, are left to the AnimationCurve constructor.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Throng.Engine.Maths;

/// <summary>
/// Reads a curve from content as an array of keys: <c>[[time, value], …]</c>, or objects
/// <c>{"time", "value", "inTangent", "outTangent"}</c> where the tangents may be left out.
/// </summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("A curve is an array of keys.");
        }

        var keys = new List<Keyframe>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            keys.Add(reader.TokenType switch
            {
                JsonTokenType.StartArray => ReadPair(ref reader),
                JsonTokenType.StartObject => ReadObject(ref reader),
                _ => throw new JsonException("A curve key is [time, value] or an object with time and value."),
            });
        }

        // An empty array gets this far and is refused by the constructor, as are times out of
        // order, such as 2 then 1. Rethrowing makes both look like any other malformed content to
        // the caller.
        try
        {
            return new AnimationCurve([.. keys]);
        }
        catch (ArgumentException error)
        {
            throw new JsonException(error.Message, error);
        }
    }

    /// <summary>
    /// The tangents were filled in when the curve was built, so a key read as [0, 1] is written as
    /// an object with explicit slopes, which no longer follow the neighbours if its value is edited
    /// later.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var key in value.keys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", key.time);
            writer.WriteNumber("value", key.value);
            writer.WriteNumber("inTangent", key.inTangent);
            writer.WriteNumber("outTangent", key.outTangent);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    private static Keyframe ReadPair(ref Utf8JsonReader reader)
    {
        Span<float> numbers = stackalloc float[4];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before storing, so a fifth number throws here instead of
            // indexing past the span.
            if (reader.TokenType != JsonTokenType.Number || count == 4)
            {
                throw new JsonException("A curve key array holds two to four numbers: time, value, in and out tangents.");
            }

            numbers[count++] = reader.GetSingle();
        }

        // Three numbers pass the loop and are refused here; only the object form can give one
        // tangent alone.
        return count switch
        {
            2 => new Keyframe(numbers[0], numbers[1]),
            4 => new Keyframe(numbers[0], numbers[1], numbers[2], numbers[3]),
            _ => throw new JsonException("A curve key array holds two numbers (time, value) or four (with both tangents)."),
        };
    }

    private static Keyframe ReadObject(ref Utf8JsonReader reader)
    {
        float? time = null, value = null;
        // NaN marks a tangent as not given, and the curve's constructor replaces it with the slope
        // towards the neighbour on that side, or 0 where there is none.
        float inTangent = float.NaN, outTangent = float.NaN;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"Curve key field \"{name}\" must be a number.");
            }

            var number = reader.GetSingle();
            // A repeated field overwrites the earlier one, and names must match in case, so "Time"
            // is refused.
            switch (name)
            {
                case "time":
                    time = number;
                    break;
                case "value":
                    value = number;
                    break;
                case "inTangent":
                    inTangent = number;
                    break;
                case "outTangent":
                    outTangent = number;
                    break;
                default:
                    throw new JsonException($"Unknown curve key field \"{name}\".");
            }
        }

        // Null rather than 0 stands for a missing field, so an explicit 0 is accepted.
        if (time == null || value == null)
        {
            throw new JsonException("A curve key needs both \"time\" and \"value\".");
        }

        return new Keyframe(time.Value, value.Value, inTangent, outTangent);
    }
}
