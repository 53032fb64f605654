using System.Globalization;
using Throng.Engine.UI;

namespace Throng.Game.Match;

/// <summary>One row of the results: place, team name, score and, when the row has one, the team's skin icon.</summary>
public sealed class ResultLine : Behaviour
{
    internal Text? _rankLabel;
    internal Text? _nameLabel;
    internal Text? _scoreLabel;
    internal Image? _avatar;
    internal Image? _swatch;
    internal Image? _highlight;

    public void SetValues(int rank, string name, int score, string? miniIcon)
    {
        if (_rankLabel != null)
        {
            _rankLabel.text = rank.ToString(CultureInfo.InvariantCulture);
        }

        if (_nameLabel != null)
        {
            _nameLabel.text = name;
        }

        if (_scoreLabel != null)
        {
            _scoreLabel.text = score.ToString(CultureInfo.InvariantCulture);
        }

        if (_avatar != null)
        {
            // A team without a skin shows no icon rather than a blank square.
            _avatar.sprite = miniIcon;
            _avatar.enabled = miniIcon != null;
        }
    }

    /// <summary>The team's colour beside its name: the key to its line in the crowd chart.</summary>
    public void SetTeamColor(Color color)
    {
        if (_swatch != null)
        {
            _swatch.color = color;
        }
    }

    /// <summary>Marks the row the player finished on.</summary>
    public void SetHighlighted(bool value)
    {
        if (_highlight != null)
        {
            _highlight.enabled = value;
        }
    }
}
