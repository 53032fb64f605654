namespace Throng.Engine.UI;

/// <summary>A push button: a click, or Enter while it has focus, raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    protected internal override void OnPointerClick() => Press();

    protected internal override void OnSubmit() => Press();

    private void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
