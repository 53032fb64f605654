using System.Text;
using Throng.Engine.UI;
using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>The match clock as minutes and seconds, "00:00", rewritten only when the whole second changes.</summary>
public sealed class Timer : Behaviour
{
    internal Text? _text;
    private readonly StringBuilder _timeValue = new(5);
    private IMatchController? _match;
    private int _time;

    protected override void Awake() => _text ??= GetComponent<Text>();

    protected override void Update()
    {
        _match ??= App.GetModule<IMatchController>();
        if (_match == null)
        {
            return;
        }

        // Whole seconds left, rounded up: the clock shows 00:01 through the last second and
        // 00:00 only once the match is over.
        var left = _match.TimeToEndMatch;
        var t = left <= 0f ? 0 : (int)MathF.Ceiling(left);
        Show(t);
    }

    internal void Show(int t)
    {
        if (t == _time)
        {
            return;
        }

        _time = t;
        if (_text != null)
        {
            Write(_timeValue, t);
            _text.SetText(_timeValue);
        }
    }

    /// <summary>Minutes (two digits or more) and seconds of <paramref name="seconds"/>: 95 gives "01:35".</summary>
    public static string Format(StringBuilder into, int seconds) => Write(into, seconds).ToString();

    private static StringBuilder Write(StringBuilder into, int seconds)
    {
        var minutes = seconds / 60;
        var rest = seconds % 60;
        into.Clear();
        if (minutes < 10)
        {
            into.Append('0');
        }

        into.Append(minutes).Append(':');
        if (rest < 10)
        {
            into.Append('0');
        }

        return into.Append(rest);
    }
}
