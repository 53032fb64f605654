using System.Text.Json.Serialization;

namespace Throng.Engine.UI;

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
