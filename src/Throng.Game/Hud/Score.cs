using System.Globalization;
using System.Text;
using Throng.Engine.UI;
using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>Every team's score in its colour, one per line under a fixed heading, refreshed twice a second.</summary>
public sealed class Score : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    internal Text? _text;
    // Room for six long names and big scores, so growing numbers never grow the builder mid-match.
    private readonly StringBuilder _scoreBuilder = new(512);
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
        // By index: walking the list through its interface would box an enumerator per refresh.
        var scores = _match.Scores;
        for (var i = 0; i < scores.Count; i++)
        {
            var (team, score) = scores[i];
            var colour = team.PlayerColor;
            _scoreBuilder.Append("\r\n<color=#");
            Hex(_scoreBuilder, colour.r);
            Hex(_scoreBuilder, colour.g);
            Hex(_scoreBuilder, colour.b);
            _scoreBuilder.Append('>').Append(team.Name).Append("</color> : ").Append(score);
        }

        // PERF: through the label's own buffer; a string per refresh was the board's only garbage.
        _text.SetText(_scoreBuilder);
    }

    private static void Hex(StringBuilder into, float channel)
    {
        const string digits = "0123456789ABCDEF";
        var value = (int)MathF.Round(Mathf.Clamp01(channel) * 255f);
        into.Append(digits[value >> 4]).Append(digits[value & 15]);
    }
}
