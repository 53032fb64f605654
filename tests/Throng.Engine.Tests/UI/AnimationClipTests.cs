/*
 * Follows an animation clip from JSON text through Bind, which ties it to an object, to Sample,
 * which writes the values for a given time. Errors are split by stage: malformed content throws a
 * JsonException while reading, whereas a well-formed clip that does not match the object throws an
 * InvalidOperationException from Bind.
 */
using System.Numerics;
using System.Text.Json;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class AnimationClipTests : IDisposable
{
    /// <summary>
    /// Each curve is a list of [time, value] keys. A binding without a path applies to the bound
    /// object itself; the others name a child.
    /// </summary>
    private const string ArrowClip = """
        {
          "name": "Arrow",
          "bindings": [
            { "path": "Arrow", "property": "localRotation", "curve": [[0, 0], [12, 360]] },
            { "path": "Arrow", "property": "anchoredPositionY", "curve": [[0, 10], [6, 30], [12, 10]] },
            { "property": "groupAlpha", "curve": [[0, 1], [12, 0.5]] }
          ]
        }
        """;

    private readonly UiTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void A_clip_read_from_content_poses_every_bound_property_at_the_sampled_time()
    {
        var (marker, arrow) = Marker();
        var clip = JsonSerializer.Deserialize<AnimationClip>(ArrowClip)!;
        var pose = clip.Bind(marker.gameObject);

        Assert.Equal(12f, clip.length);
        // Time 3 is a quarter of the way to 12, giving 360 / 4 = 90 and 1 - 0.5 / 4 = 0.875, and
        // halfway to the Y key at 6, giving 20. X has no binding and keeps its 7.
        pose.Sample(3f);
        Assert.Equal(90f, arrow.localRotation, 3);
        Assert.Equal(20f, arrow.anchoredPosition.Y, 3);
        Assert.Equal(7f, arrow.anchoredPosition.X);
        Assert.Equal(0.875f, marker.GetComponent<CanvasGroup>()!.alpha, 3);

        // Past the end the last pose holds.
        pose.Sample(40f);
        Assert.Equal(360f, arrow.localRotation, 3);
    }

    /// <summary>
    /// The first row names a child that does not exist. In the second the child exists, but only
    /// the marker carries the CanvasGroup that groupAlpha needs.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "bindings": [{ "path": "Nope", "property": "localRotation", "curve": [[0, 0]] }] }""", "Nope")]
    [InlineData("""{ "name": "A", "bindings": [{ "path": "Arrow", "property": "groupAlpha", "curve": [[0, 0]] }] }""", "no component")]
    public void Binding_to_what_the_object_lacks_fails_when_attached(string json, string message)
    {
        var (marker, _) = Marker();
        var clip = JsonSerializer.Deserialize<AnimationClip>(json)!;

        var error = Assert.Throws<InvalidOperationException>(() => clip.Bind(marker.gameObject));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// In order: no bindings, no name, an unknown property, no curve, and an unknown extra member.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "bindings": [] }""")]
    [InlineData("""{ "bindings": [{ "property": "localRotation", "curve": [[0, 0]] }] }""")]
    [InlineData("""{ "name": "A", "bindings": [{ "property": "spin", "curve": [[0, 0]] }] }""")]
    [InlineData("""{ "name": "A", "bindings": [{ "property": "localRotation" }] }""")]
    [InlineData("""{ "name": "A", "bindings": [{ "property": "localRotation", "curve": [[0, 0]] }], "speed": 2 }""")]
    public void Damaged_clips_are_refused_while_reading(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<AnimationClip>(json));

    [Fact]
    public void Sampling_a_bound_clip_allocates_nothing()
    {
        var (marker, _) = Marker();
        var pose = JsonSerializer.Deserialize<AnimationClip>(ArrowClip)!.Bind(marker.gameObject);
        // One sample runs before measuring, so that any first-call allocation is not counted.
        pose.Sample(1f);

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // loop sweeps times 0 to 11.988, nearly the whole clip.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            pose.Sample(i * 0.012f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The child's name must match the path in the clips, and the CanvasGroup must sit on the
    /// marker, or Bind fails.
    /// </summary>
    private (RectTransform Marker, RectTransform Arrow) Marker()
    {
        var marker = _tree.Element("Marker", new(100f, 100f), new(40f, 40f));
        marker.gameObject.AddComponent<CanvasGroup>();
        var arrow = _tree.Element("Arrow", new(7f, 0f), new(10f, 20f), marker.transform);
        return (marker, arrow);
    }
}
