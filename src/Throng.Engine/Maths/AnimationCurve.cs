using System.Text.Json.Serialization;

namespace Throng.Engine.Maths;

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
