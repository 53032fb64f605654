
namespace Throng.Game.Views;

/// <summary>The interface's colours, in one place so every screen looks like the same game.</summary>
public static class UiPalette
{
    public static readonly Color Panel = new(0.10f, 0.12f, 0.16f, 0.94f);
    /// <summary>For a dialog over other text, which must not show through it.</summary>
    public static readonly Color PanelOpaque = new(0.10f, 0.12f, 0.16f, 1f);
    public static readonly Color PanelLight = new(0.18f, 0.21f, 0.27f, 1f);
    public static readonly Color Accent = new(1f, 0.62f, 0.16f, 1f);
    public static readonly Color AccentText = new(0.10f, 0.08f, 0.05f, 1f);
    public static readonly Color Text = new(0.93f, 0.94f, 0.96f, 1f);
    public static readonly Color MutedText = new(0.62f, 0.66f, 0.72f, 1f);
    public static readonly Color Field = new(0.06f, 0.07f, 0.09f, 1f);
}
