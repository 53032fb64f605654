/*
 * Creates game objects with their interface components already wired and returns the main
 * component, so the caller can adjust it further. Element and Stretched make bare rectangles;
 * Panel and Label build on Element, and the composite controls combine these pieces, placing
 * children relative to the control they belong to. The class keeps no reference to what it makes
 * and holds no state.
 */
using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Game.Views;

/// <summary>
/// Builds the interface's recurring pieces (panels, labels, buttons, fields) with the game's
/// look, so screens read as layout rather than as component plumbing. Positions are in
/// reference pixels (1280 × 720, y down) from the anchor point of the parent.
/// </summary>
public static class UiFactory
{
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.SetParent(parent, worldPositionStays: false);
        var rect = gameObject.AddComponent<RectTransform>();
        // Without an anchor the position counts from the parent's (0, 0) anchor; of the methods
        // built on this one, only Panel lets the caller choose another.
        rect.Anchor(anchor ?? Vector2.Zero);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Takes no position or size: Stretch lays out the rectangle in place of Element's anchor,
    /// position and size.
    /// </summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.SetParent(parent, worldPositionStays: false);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color? color = null, Vector2? anchor = null)
    {
        var image = Element(name, parent, position, size, anchor).gameObject.AddComponent<Image>();
        // Palette colours are not compile-time constants and so cannot be default arguments; null
        // stands for the default instead.
        image.color = color ?? UiPalette.Panel;
        image.sprite = "panel";
        image.type = ImageType.Sliced;
        image.border = new SliceBorder(12f, 12f, 12f, 12f);
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize = 22f, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var label = Element(name, parent, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? UiPalette.Text;
        // Text lets the pointer through, so a click on a button's caption reaches the panel behind
        // it.
        label.raycastTarget = false;
        return label;
    }

    public static Text LocalizedLabel(string name, Transform parent, Vector2 position, Vector2 size, string term, float fontSize = 22f, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        // The term goes in twice: as the starting text and, below, to the LocalizedLabel
        // component.
        var label = Label(name, parent, position, size, term, fontSize, alignment);
        label.gameObject.AddComponent<LocalizedLabel>().term = term;
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, string term, bool primary = true)
    {
        var image = Panel(name, parent, position, size, primary ? UiPalette.Accent : UiPalette.PanelLight);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The caption covers the whole panel and is centred in it; its colour is set afterwards
        // because LocalizedLabel takes none.
        var label = LocalizedLabel("Label", image.transform, Vector2.Zero, size, term, 22f, TextAnchor.MiddleCenter);
        label.color = primary ? UiPalette.AccentText : UiPalette.Text;
        return button;
    }

    public static Toggle Toggle(string name, Transform parent, Vector2 position, string term, bool isOn)
    {
        // The row is 320 wide: the box takes 36, a gap 12, and the label the remaining 272 from x
        // = 48.
        var root = Element(name, parent, position, new Vector2(320f, 36f));
        var box = Panel("Box", root.transform, Vector2.Zero, new Vector2(36f, 36f), UiPalette.PanelLight);
        // 8 + 20 + 8 = 36 centres the mark in the box.
        var check = Panel("Check", box.transform, new Vector2(8f, 8f), new Vector2(20f, 20f), UiPalette.Accent);
        LocalizedLabel("Label", root.transform, new Vector2(48f, 0f), new Vector2(272f, 36f), term);
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.isOn = isOn;
        return toggle;
    }

    public static Slider Slider(string name, Transform parent, Vector2 position, float width, float value)
    {
        var track = Panel(name, parent, position, new Vector2(width, 14f), UiPalette.Field);
        var fill = Panel("Fill", track.transform, Vector2.Zero, new Vector2(width, 14f), UiPalette.Accent);
        // Replaces the Sliced type set by Panel, so that the fill, as wide as the track, can be
        // drawn in part.
        fill.type = ImageType.Filled;
        // The handle is twice as high as the track, and (14 - 28) / 2 = -7 centres it vertically.
        var handle = Panel("Handle", track.transform, new Vector2(-12f, -7f), new Vector2(28f, 28f), UiPalette.Text);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fillImage = fill;
        slider.handleRect = handle.rectTransform;
        slider.value = value;
        return slider;
    }

    public static InputField InputField(string name, Transform parent, Vector2 position, Vector2 size, string placeholderTerm, int characterLimit)
    {
        var background = Panel(name, parent, position, size, UiPalette.Field);
        // Starting at 12 with 24 less width leaves 12 free on both sides: a field 300 wide has 276
        // for text. The placeholder uses the same rectangle, so typed text starts where the hint
        // stood.
        var text = Label("Text", background.transform, new Vector2(12f, 0f), size - new Vector2(24f, 0f), string.Empty);
        var placeholder = LocalizedLabel("Placeholder", background.transform, new Vector2(12f, 0f), size - new Vector2(24f, 0f), placeholderTerm);
        placeholder.color = UiPalette.MutedText;
        var field = background.gameObject.AddComponent<InputField>();
        field.targetGraphic = background;
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = characterLimit;
        return field;
    }
}
