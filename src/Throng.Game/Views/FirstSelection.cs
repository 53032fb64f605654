using Throng.Engine.UI;

namespace Throng.Game.Views;

/// <summary>
/// Gives keyboard and gamepad focus to a screen's main control when the screen starts, so Enter
/// or the gamepad's confirm button works at once, without a Tab or a mouse move first.
/// </summary>
public sealed class FirstSelection : Behaviour
{
    public Selectable? Target { get; set; }

    /// <summary>
    /// While <paramref name="window"/> is open the focus is inside it, on <paramref name="first"/>
    /// when given; once it closes the focus goes back to what had it before (or
    /// <paramref name="fallback"/>), so a keyboard or gamepad player is never left with nothing selected.
    /// </summary>
    public static void ForWindow(Window window, Selectable? first, Selectable fallback)
    {
        Selectable? before = null;
        window.onOpened.AddListener(() =>
        {
            var selected = EventSystem.current?.currentSelected;
            before = selected != null && !IsInside(selected.transform, window.transform) ? selected : null;
            if (first != null)
            {
                EventSystem.current?.SetSelected(first);
            }
        });
        window.onClosed.AddListener(() =>
        {
            var target = before != null && before.IsInteractable() ? before : fallback;
            EventSystem.current?.SetSelected(target);
        });
    }

    private static bool IsInside(Transform? node, Transform root)
    {
        for (; node != null; node = node.parent)
        {
            if (node == root)
            {
                return true;
            }
        }

        return false;
    }

    protected override void Start()
    {
        if (Target != null && Target.IsInteractable())
        {
            EventSystem.current?.SetSelected(Target);
        }
    }
}
