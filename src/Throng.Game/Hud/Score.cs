using System.Globalization;
using System.Text;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Match;

namespace Throng.Game.Hud;

/// <summary>Every team's score in its colour, one per line under a fixed heading, refreshed twice a second.</summary>
public sealed class Score : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    internal Text? _text;
    private readonly StringBuilder _scoreBuilder = new();
    private IMatchController? _match;
    private int _defLength;
    private float _nextRefresh;

    protected override void Start()
    {
        _scoreBuilder.Clear().Append(_text?.text);
        _defLength = _scoreBuilder.Length;
        _nextRefresh = Time.time + RefreshSeconds;
    }

    protected override void Update()
    {
        if (Time.time < _nextRefresh)
        {
            return;
        }

        _nextRefresh += RefreshSeconds;
        Refresh();
    }

    internal void Refresh()
    {
        _match ??= App.GetModule<IMatchController>();
        if (_match == null || _text == null)
        {
            return;
        }

        _scoreBuilder.Length = _defLength;
        foreach (var (team, score) in _match.Scores)
        {
            var colour = team.PlayerColor;
            _scoreBuilder.Append("\r\n<color=#")
                .Append(Hex(colour.r)).Append(Hex(colour.g)).Append(Hex(colour.b))
                .Append('>').Append(team.Name).Append("</color> : ")
                .Append(score.ToString(CultureInfo.InvariantCulture));
        }

        _text.text = _scoreBuilder.ToString();
    }

    private static string Hex(float channel) => ((int)MathF.Round(Mathf.Clamp01(channel) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
