
/*
 * Applies a clip's curves to components that were looked up beforehand. The constructor finds the
 * element and component for each binding and throws if either is missing; Sample then evaluates
 * the curves at a given time and writes the values. Two arrays share one index: the target at i
 * belongs to the binding at i.
 */
namespace Throng.Engine.UI;

/// <summary>A clip bound to one object's elements. PERF: sampling allocates nothing.</summary>
public sealed class ClipPose
{
    private readonly AnimationBinding[] _bindings;
    private readonly Component[] _targets;

    internal ClipPose(AnimationClip clip, GameObject root)
    {
        this.clip = clip;
        // Copied into an array of its own, so later changes to the clip's list cannot upset the
        // pairing with the targets.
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

            // The component type picked here must agree with the casts in Sample. A new property
            // that lives on another component needs a case in both places, or it is treated as a
            // RectTransform property.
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

    /// <summary>
    /// Bindings are applied in clip order, so if two drive the same property of one element, the
    /// later one wins.
    /// </summary>
    public void Sample(float time)
    {
        for (var i = 0; i < _bindings.Length; i++)
        {
            var binding = _bindings[i];
            var value = binding.curve.Evaluate(time);
            switch (binding.property)
            {
                // The group clamps its alpha to 0 to 1, so a curve that overshoots to 1.2 shows as
                // 1.
                case AnimatedProperty.GroupAlpha:
                    ((CanvasGroup)_targets[i]).alpha = value;
                    break;
                case AnimatedProperty.ColorAlpha:
                    var graphic = (Graphic)_targets[i];
                    // The current colour is read back on each sample and only its alpha replaced,
                    // so a tint set elsewhere survives.
                    graphic.color = graphic.color.WithAlpha(value);
                    break;
                default:
                    Pose((RectTransform)_targets[i], binding.property, value);
                    break;
            }
        }
    }

    /// <summary>
    /// Vector properties are changed one axis at a time, leaving the other as it was: driving X to
    /// 20 on a position of (5, 9) gives (20, 9). Separate X and Y curves can therefore run
    /// together, or one axis can stay under layout code's control.
    /// </summary>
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
