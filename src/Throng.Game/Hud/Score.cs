using System.Text;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Hud;

/// <summary>
/// Every team's score in its colour, one per line under a fixed heading. The score board hands
/// it the table it has just shown, so the two read the same scores in the same frame.
/// </summary>
public sealed class Score : Behaviour
{
    internal Text? _text;
    // Room for six long names and big scores, so growing numbers never grow the builder mid-match.
    private readonly StringBuilder _scoreBuilder = new(512);
    private int _defLength = -1;

    protected override void Start() => KeepHeading();

    internal void Show(IReadOnlyList<KeyValuePair<Team, int>> scores)
    {
        if (_text == null)
        {
            return;
        }

        KeepHeading();
        _scoreBuilder.Length = _defLength;
        // By index: walking the list through its interface would box an enumerator per refresh.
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

    // The label's first text is the heading, taken once, before anything is listed under it.
    private void KeepHeading()
    {
        if (_defLength < 0)
        {
            _scoreBuilder.Clear().Append(_text?.text);
            _defLength = _scoreBuilder.Length;
        }
    }

    private static void Hex(StringBuilder into, float channel)
    {
        const string digits = "0123456789ABCDEF";
        var value = (int)MathF.Round(Mathf.Clamp01(channel) * 255f);
        into.Append(digits[value >> 4]).Append(digits[value & 15]);
    }
}
