/*
 * Holds the widgets of one board row and writes values into them; no score or name is stored apart
 * from the label texts. Configure must come first, because until then the setters find null
 * widgets or an empty image array and change nothing.
 */
using System.Globalization;
using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Game.Online;

/// <summary>One row of the leaderboard window: the name and the score, with a mark for the player's own line.</summary>
public sealed class LederboardLine : Behaviour
{
    internal Image[] _colorImages = [];
    internal Image? _icon;
    internal Text? _nameLabel;
    internal Text? _score;
    internal GameObject? _mark;

    public string Name => _nameLabel?.text ?? string.Empty;

    public string Score => _score?.text ?? string.Empty;

    public bool IsMarked => _mark != null && _mark.activeSelf;

    /// <summary>
    /// Keeps the given array itself, so a later change to its elements alters what SetColors tints.
    /// </summary>
    public void Configure(Image[] colorImages, Image? icon, Text nameLabel, Text score, GameObject? mark)
    {
        _colorImages = colorImages;
        _icon = icon;
        _nameLabel = nameLabel;
        _score = score;
        _mark = mark;
    }

    public void SetValues(string name, int score)
    {
        if (_nameLabel != null)
        {
            _nameLabel.text = name;
        }

        if (_score != null)
        {
            _score.text = score.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetMarked(bool marked) => _mark?.SetActive(marked);

    /// <summary>
    /// The icon is tinted only if it is also among the colour images; a null name still overwrites
    /// its sprite.
    /// </summary>
    public void SetColors(Color color, string? icon)
    {
        foreach (var image in _colorImages)
        {
            image.color = color;
        }

        if (_icon != null)
        {
            _icon.sprite = icon;
        }
    }

    /// <summary>
    /// Moves the first child, not the row itself; a row without children stays as it is.
    /// </summary>
    public void SetOffset(Vector2 offset)
    {
        if (transform.childCount > 0 && transform.GetChild(0).GetComponent<RectTransform>() is { } child)
        {
            child.anchoredPosition = offset;
        }
    }
}
