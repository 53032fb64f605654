namespace Throng.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies down through nested groups, and a
/// non-interactable group or one that does not block raycasts switches that off for every
/// control below it. Fades drive <see cref="alpha"/>; passing clicks through lets a faded-out
/// overlay stay in the tree.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;
}
