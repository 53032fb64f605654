using System.Globalization;
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>One line of the score board: a leader's avatar, team name, colour and score, and its glide between places.</summary>
public sealed class ScoreLine : Behaviour
{
    internal readonly List<Image> _colorImages = [];
    internal Text? _userNameLabel;
    internal Text? _scoreLabel;
    internal Image? _avatar;
    private IPlayerController? _player;
    private MoveTask? _moveTask;
    private int _shownScore = int.MinValue;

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

    public void SetScore(int score)
    {
        // Written into the label's own buffer, and only when the number changes: no string per frame.
        if (_scoreLabel != null && score != _shownScore)
        {
            _shownScore = score;
            Span<char> digits = stackalloc char[11];
            score.TryFormat(digits, out var written, provider: CultureInfo.InvariantCulture);
            _scoreLabel.SetText(digits[..written]);
        }
    }

    public void UpdateScore(float deltaTime)
    {
        if (_player != null)
        {
            SetScore(_player.Score);
        }

        _moveTask?.Update(deltaTime);
    }

    /// <summary>Whether this line ranks above <paramref name="other"/>: the higher score, then the name that compares greater.</summary>
    public bool More(ScoreLine other)
    {
        var mine = _player?.Score ?? 0;
        var theirs = other._player?.Score ?? 0;
        if (mine != theirs)
        {
            return mine > theirs;
        }

        var compare = string.Compare(_player?.Team.Name, other._player?.Team.Name, CultureInfo.CurrentCulture, CompareOptions.None);
        return compare > 0;
    }

    public void MoveTo(Vector3 target)
    {
        _moveTask ??= new MoveTask();
        _moveTask.Set(this, target);
    }
}

/// <summary>The glide of one score line to its new slot: critically damped, over at most 0.4 s.</summary>
public sealed class MoveTask
{
    public const float GlideSeconds = 0.4f;

    private ScoreLine? _line;
    private float _time = -1f;
    private Vector3 _to;
    private Vector3 _velocity;

    public void Set(ScoreLine line, Vector3 target)
    {
        _line = line;
        _to = target;
        _velocity = Vector3.Zero;
        _time = GlideSeconds;
    }

    public void Update(float deltaTime)
    {
        if (_time < 0f || _line == null)
        {
            return;
        }

        _time = MathF.Max(0f, _time - deltaTime);
        var rect = _line.GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        // The slots are laid out as anchored positions, so the glide works in those: the line
        // keeps its place when the window is resized.
        var from = new Vector3(rect.anchoredPosition, 0f);
        var x = Mathf.SmoothDamp(from.X, _to.X, ref _velocity.X, _time, Mathf.Infinity, deltaTime);
        var y = Mathf.SmoothDamp(from.Y, _to.Y, ref _velocity.Y, _time, Mathf.Infinity, deltaTime);
        rect.anchoredPosition = new Vector2(x, y);
    }
}
