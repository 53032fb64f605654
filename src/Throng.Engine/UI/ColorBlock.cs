/*
 * Holds one tint per interaction state and picks the one that For is asked for.
 */
namespace Throng.Engine.UI;

/// <summary>The tints a control lays over its target graphic in each state.</summary>
public readonly record struct ColorBlock(Color normal, Color highlighted, Color pressed, Color selected, Color disabled)
{
    /// <summary>
    /// Highlighted and selected share one light grey; disabled is the pressed grey at half alpha.
    /// </summary>
    public static ColorBlock defaultBlock => new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>
    /// Normal, and any value without an arm, gets the normal tint.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlighted,
        SelectionState.Pressed => pressed,
        SelectionState.Selected => selected,
        SelectionState.Disabled => disabled,
        _ => normal,
    };
}
