using System.Globalization;
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>One line of the score board: a leader's avatar, team name, colour and score, in the slot of its place.</summary>
public sealed class ScoreLine : Behaviour
{
    internal readonly List<Image> _colorImages = [];
    internal Text? _userNameLabel;
    internal Text? _scoreLabel;
    internal Image? _avatar;
    private IPlayerController? _player;
    private int _shownScore;
    private bool _labelWritten;

    public IPlayerController? Player => _player;

    public void SetActive(bool active, IPlayerController? player)
    {
        gameObject.SetActive(active);
        _player = player;
        if (!active || player == null)
        {
            return;
        }

        var team = player.Team;
        SetName(team.Name ?? string.Empty);
        SetScore(player.Score);
        if (_avatar != null)
        {
            _avatar.sprite = team.Skin?.MiniIcon;
        }

        foreach (var image in _colorImages)
        {
            image.color = team.PlayerColor;
        }
    }

    public void SetName(string name)
    {
        if (_userNameLabel != null)
        {
            _userNameLabel.text = name;
        }
    }

    /// <summary>The score the line shows.</summary>
    public int ShownScore => _shownScore;

    public void SetScore(int score)
    {
        // Written into the label's own buffer, and only when the number changes: no string per refresh.
        if (_labelWritten && score == _shownScore)
        {
            return;
        }

        _shownScore = score;
        if (_scoreLabel != null)
        {
            _labelWritten = true;
            Span<char> digits = stackalloc char[11];
            score.TryFormat(digits, out var written, provider: CultureInfo.InvariantCulture);
            _scoreLabel.SetText(digits[..written]);
        }
    }

    /// <summary>Whether this line ranks above <paramref name="other"/> by the scores they show: the higher score, then the name that compares greater.</summary>
    public bool More(ScoreLine other)
    {
        if (ShownScore != other.ShownScore)
        {
            return ShownScore > other.ShownScore;
        }

        var compare = string.Compare(_player?.Team.Name, other._player?.Team.Name, CultureInfo.CurrentCulture, CompareOptions.None);
        return compare > 0;
    }

    /// <summary>
    /// Puts the line in its new slot at once. A glide would draw the lines that swap places over
    /// each other, and the one moving up below the one moving down, for its whole length.
    /// </summary>
    public void MoveTo(Vector3 target)
    {
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = new Vector2(target.X, target.Y);
        }
    }
}
