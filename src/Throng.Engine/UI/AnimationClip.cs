using System.Text.Json;
using System.Text.Json.Serialization;

namespace Throng.Engine.UI;

/// <summary>What a clip's curve drives on the element its path names.</summary>
public enum AnimatedProperty
{
    AnchoredPositionX = 0,
    AnchoredPositionY = 1,
    SizeDeltaX = 2,
    SizeDeltaY = 3,

    /// <summary>Degrees, counter-clockwise, about the pivot.</summary>
    LocalRotation = 4,
    LocalScaleX = 5,
    LocalScaleY = 6,

    /// <summary>The element's <see cref="CanvasGroup"/> alpha.</summary>
    GroupAlpha = 7,

    /// <summary>The alpha of the element's <see cref="Graphic"/> colour.</summary>
    ColorAlpha = 8,
}

/// <summary>One curve of a clip: the element at <paramref name="path"/> under the posed object ("" is the object itself).</summary>
public sealed record AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve);

/// <summary>
/// A pose of interface elements by time: each binding sets one property of one element from its
/// curve. A clip is sampled, not played: whoever owns it picks the time (a marker samples its
/// arrow's clip at its angle), so the clip holds no clock of its own. Times outside the clip hold
/// the end poses.
/// </summary>
[JsonConverter(typeof(AnimationClipJsonConverter))]
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<AnimationBinding> bindings)
    {
        this.name = name;
        this.bindings = bindings;
        foreach (var binding in bindings)
        {
            length = MathF.Max(length, binding.curve.lastTime);
        }
    }

    public string name { get; }

    public IReadOnlyList<AnimationBinding> bindings { get; }

    /// <summary>Time of the last key of any curve.</summary>
    public float length { get; }

    /// <summary>
    /// Resolves every binding's element under <paramref name="root"/> once, for sampling every
    /// frame without searching. A binding whose element or component is missing is an error:
    /// content that names the wrong child should fail where it is attached, not pose nothing.
    /// </summary>
    public ClipPose Bind(GameObject root) => new(this, root);

    /// <summary>Poses <paramref name="root"/> at <paramref name="time"/> once; use <see cref="Bind"/> to sample repeatedly.</summary>
    public void SampleAnimation(GameObject root, float time) => Bind(root).Sample(time);
}

/// <summary>A clip bound to one object's elements. PERF: sampling allocates nothing.</summary>
public sealed class ClipPose
{
    private readonly AnimationBinding[] _bindings;
    private readonly Component[] _targets;

    internal ClipPose(AnimationClip clip, GameObject root)
    {
        this.clip = clip;
        _bindings = [.. clip.bindings];
        _targets = new Component[_bindings.Length];
        for (var i = 0; i < _bindings.Length; i++)
        {
            var binding = _bindings[i];
            var element = binding.path.Length == 0 ? root.transform : root.transform.Find(binding.path);
            if (element == null)
            {
                throw new InvalidOperationException($"Clip \"{clip.name}\" animates \"{binding.path}\", which \"{root.name}\" does not have.");
            }

            Component? target = binding.property switch
            {
                AnimatedProperty.GroupAlpha => element.gameObject.GetComponent<CanvasGroup>(),
                AnimatedProperty.ColorAlpha => element.gameObject.GetComponent<Graphic>(),
                _ => element.gameObject.GetComponent<RectTransform>(),
            };
            _targets[i] = target ?? throw new InvalidOperationException(
                $"Clip \"{clip.name}\" animates {binding.property} of \"{element.gameObject.name}\", which has no component for it.");
        }
    }

    public AnimationClip clip { get; }

    public void Sample(float time)
    {
        for (var i = 0; i < _bindings.Length; i++)
        {
            var binding = _bindings[i];
            var value = binding.curve.Evaluate(time);
            switch (binding.property)
            {
                case AnimatedProperty.GroupAlpha:
                    ((CanvasGroup)_targets[i]).alpha = value;
                    break;
                case AnimatedProperty.ColorAlpha:
                    var graphic = (Graphic)_targets[i];
                    graphic.color = graphic.color.WithAlpha(value);
                    break;
                default:
                    Pose((RectTransform)_targets[i], binding.property, value);
                    break;
            }
        }
    }

    private static void Pose(RectTransform rect, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.AnchoredPositionX:
                rect.anchoredPosition = rect.anchoredPosition with { X = value };
                break;
            case AnimatedProperty.AnchoredPositionY:
                rect.anchoredPosition = rect.anchoredPosition with { Y = value };
                break;
            case AnimatedProperty.SizeDeltaX:
                rect.sizeDelta = rect.sizeDelta with { X = value };
                break;
            case AnimatedProperty.SizeDeltaY:
                rect.sizeDelta = rect.sizeDelta with { Y = value };
                break;
            case AnimatedProperty.LocalRotation:
                rect.localRotation = value;
                break;
            case AnimatedProperty.LocalScaleX:
                rect.localScale = rect.localScale with { X = value };
                break;
            case AnimatedProperty.LocalScaleY:
                rect.localScale = rect.localScale with { Y = value };
                break;
        }
    }
}

/// <summary>
/// Reads a clip from content: <c>{"name": …, "bindings": [{"path": "Arrow", "property":
/// "localRotation", "curve": [[0, 0], [12, 360]]}, …]}</c>. Property names are the enum's, with
/// a lower-case first letter.
/// </summary>
public sealed class AnimationClipJsonConverter : JsonConverter<AnimationClip>
{
    private static readonly JsonSerializerOptions _inner = new()
    {
        PropertyNameCaseInsensitive = false,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public override AnimationClip Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var file = JsonSerializer.Deserialize<ClipFile>(ref reader, _inner) ?? throw new JsonException("A clip is an object.");
        if (string.IsNullOrWhiteSpace(file.name))
        {
            throw new JsonException("A clip needs a \"name\".");
        }

        if (file.bindings is not { Count: > 0 })
        {
            throw new JsonException($"Clip \"{file.name}\" has no \"bindings\".");
        }

        var bindings = new List<AnimationBinding>(file.bindings.Count);
        foreach (var binding in file.bindings)
        {
            if (binding.property == null || binding.curve == null)
            {
                throw new JsonException($"Every binding of clip \"{file.name}\" needs a \"property\" and a \"curve\".");
            }

            bindings.Add(new AnimationBinding(binding.path ?? "", binding.property.Value, binding.curve));
        }

        return new AnimationClip(file.name, bindings);
    }

    public override void Write(Utf8JsonWriter writer, AnimationClip value, JsonSerializerOptions options)
    {
        var file = new ClipFile
        {
            name = value.name,
            bindings = [.. value.bindings.Select(b => new BindingFile { path = b.path, property = b.property, curve = b.curve })],
        };
        JsonSerializer.Serialize(writer, file, _inner);
    }

    private sealed class ClipFile
    {
        public string? name { get; set; }

        public List<BindingFile>? bindings { get; set; }
    }

    private sealed class BindingFile
    {
        public string? path { get; set; }

        public AnimatedProperty? property { get; set; }

        public AnimationCurve? curve { get; set; }
    }
}
