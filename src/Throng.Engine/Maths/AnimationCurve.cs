using System.Text.Json;
using System.Text.Json.Serialization;

namespace Throng.Engine.Maths;

/// <summary>One point of a curve. A tangent left as NaN follows the straight line to the neighbour on its side.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = float.NaN, float outTangent = float.NaN);

/// <summary>
/// A value by time (or by anything else: a camera distance by crowd size) through keys joined by
/// cubic Hermite segments. Before the first key and after the last the curve holds the end
/// values, so content never has to guess what lies outside its range. Keys without tangents make
/// straight segments, the least surprising thing to write by hand.
/// PERF: evaluation is a binary search and a few multiplications; nothing is allocated.
/// </summary>
[JsonConverter(typeof(AnimationCurveJsonConverter))]
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <param name="keys">At least one key, in strictly increasing time.</param>
    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        _keys = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (!float.IsFinite(key.time) || !float.IsFinite(key.value))
            {
                throw new ArgumentException($"Key {i} has a time or value that is not a finite number.", nameof(keys));
            }

            if (i > 0 && key.time <= keys[i - 1].time)
            {
                throw new ArgumentException($"Key {i} at {key.time} does not come after key {i - 1} at {keys[i - 1].time}.", nameof(keys));
            }

            _keys[i] = key;
        }

        for (var i = 0; i < _keys.Length; i++)
        {
            var key = _keys[i];
            var inTangent = float.IsNaN(key.inTangent) ? (i > 0 ? Slope(_keys[i - 1], key) : 0f) : key.inTangent;
            var outTangent = float.IsNaN(key.outTangent) ? (i < _keys.Length - 1 ? Slope(key, _keys[i + 1]) : 0f) : key.outTangent;
            _keys[i] = key with { inTangent = inTangent, outTangent = outTangent };
        }
    }

    /// <summary>The keys, with every tangent filled in.</summary>
    public ReadOnlySpan<Keyframe> keys => _keys;

    public float firstTime => _keys[0].time;

    public float lastTime => _keys[^1].time;

    /// <summary>A straight line from (t0, v0) to (t1, v1), level beyond both ends.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (float.IsNaN(time))
        {
            return keys[0].value;
        }

        if (time <= keys[0].time)
        {
            return keys[0].value;
        }

        if (time >= keys[^1].time)
        {
            return keys[^1].value;
        }

        // The last key at or before the time.
        int low = 0, high = keys.Length - 1;
        while (high - low > 1)
        {
            var middle = (low + high) >> 1;
            if (keys[middle].time <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        var from = keys[low];
        var to = keys[high];
        var span = to.time - from.time;
        var t = (time - from.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * from.value) + (h10 * span * from.outTangent) + (h01 * to.value) + (h11 * span * to.inTangent);
    }

    private static float Slope(in Keyframe from, in Keyframe to) => (to.value - from.value) / (to.time - from.time);
}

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

        try
        {
            return new AnimationCurve([.. keys]);
        }
        catch (ArgumentException error)
        {
            throw new JsonException(error.Message, error);
        }
    }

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
            if (reader.TokenType != JsonTokenType.Number || count == 4)
            {
                throw new JsonException("A curve key array holds two to four numbers: time, value, in and out tangents.");
            }

            numbers[count++] = reader.GetSingle();
        }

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

        if (time == null || value == null)
        {
            throw new JsonException("A curve key needs both \"time\" and \"value\".");
        }

        return new Keyframe(time.Value, value.Value, inTangent, outTangent);
    }
}
