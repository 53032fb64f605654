/*
 * Checks how an animation curve evaluates between and beyond its keys, and how it is read from and
 * written to JSON. Expected values come from straight lines or the smoothstep formula, and the
 * JSON tests evaluate the curve they read instead of comparing its keys.
 */
using System.Text.Json;

namespace Throng.Engine.Tests.Maths;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f, 10f)] // before the first key: held
    [InlineData(0f, 10f)]
    [InlineData(50f, 15f)] // straight between keys without tangents
    [InlineData(100f, 20f)]
    [InlineData(250f, 35f)]
    [InlineData(300f, 40f)]
    [InlineData(1e6f, 40f)] // after the last key: held
    [InlineData(float.NaN, 10f)]
    public void Keys_without_tangents_join_in_straight_lines_held_at_the_ends(float at, float expected)
    {
        // Time 250 lies three quarters of the way from 100 to 300, so the value is 20 + 0.75 * 20
        // = 35. NaN yields the first key's value.
        var curve = new AnimationCurve(new Keyframe(0f, 10f), new Keyframe(100f, 20f), new Keyframe(300f, 40f));
        Assert.Equal(expected, curve.Evaluate(at), 3);
    }

    [Fact]
    public void Flat_tangents_ease_in_and_out()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // At t = 0.2 this is 0.12 - 0.016 = 0.104, where a straight line would give 0.2.
        Assert.Equal(0.104f, curve.Evaluate(0.2f), 3); // smoothstep: 3t² - 2t³
        Assert.True(curve.Evaluate(0.01f) < 0.01f * 0.1f, "starts level");
    }

    /// <summary>
    /// The object row sets only the two tangents that face the segment and still gives the eased
    /// 0.104. A single key holds its value at any time.
    /// </summary>
    [Theory]
    [InlineData("[[0, 10], [100, 20]]", 50f, 15f)]
    [InlineData("""[{ "time": 0, "value": 0, "outTangent": 0 }, { "time": 1, "value": 1, "inTangent": 0 }]""", 0.2f, 0.104f)]
    [InlineData("[[0, 0, 0, 0], [1, 1, 0, 0]]", 0.5f, 0.5f)]
    [InlineData("[[5, 7]]", 99f, 7f)]
    public void Content_writes_keys_as_pairs_or_objects(string json, float at, float expected) =>
        Assert.Equal(expected, JsonSerializer.Deserialize<AnimationCurve>(json)!.Evaluate(at), 3);

    /// <summary>
    /// The refused cases are no keys, equal or falling times, one or three numbers in a key, a
    /// missing value, an unknown property and a root that is not an array.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[[1, 0], [1, 2]]")]
    [InlineData("[[2, 0], [1, 2]]")]
    [InlineData("[[1]]")]
    [InlineData("[[1, 2, 3]]")]
    [InlineData("""[{ "time": 1 }]""")]
    [InlineData("""[{ "time": 1, "value": 2, "slope": 3 }]""")]
    [InlineData("{}")]
    public void Damaged_curves_are_refused(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<AnimationCurve>(json));

    [Fact]
    public void Writing_and_reading_back_keeps_the_shape()
    {
        // Keys with and without tangents are mixed, so losing that difference in writing would
        // bend a segment.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(2f, 5f, 1f, 3f), new Keyframe(4f, 0f));
        var back = JsonSerializer.Deserialize<AnimationCurve>(JsonSerializer.Serialize(curve))!;

        // The samples run one unit past both ends to cover the held values too. Steps of 0.25 are
        // exact in binary, so t = 5 is reached.
        for (var t = -1f; t <= 5f; t += 0.25f)
        {
            Assert.Equal(curve.Evaluate(t), back.Evaluate(t), 5);
        }
    }
}
