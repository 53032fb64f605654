using Throng.Engine.UI;

namespace Throng.Game.Frontend;

/// <summary>
/// Gives keyboard and gamepad focus to a screen's main control when the screen starts, so Enter
/// or the gamepad's confirm button works at once, without a Tab or a mouse move first.
/// </summary>
public sealed class FirstSelection : Behaviour
{
    public Selectable? Target { get; set; }

    protected override void Start()
    {
        if (Target != null && Target.IsInteractable())
        {
            EventSystem.current?.SetSelected(Target);
        }
    }
}
