namespace Throng.Engine.UI;

/// <summary>Sprites a control swaps onto its target image per state; null keeps the image's own sprite.</summary>
public readonly record struct SpriteState(string? highlighted, string? pressed, string? selected, string? disabled)
{
    public string? For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlighted,
        SelectionState.Pressed => pressed,
        SelectionState.Selected => selected,
        SelectionState.Disabled => disabled,
        _ => null,
    };
}
