using System.Globalization;
using System.Text;
using Throng.Engine.Input;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.DevTools;

/// <summary>
/// Developer: a log line at the end of every frame with its number and the game time, one
/// whenever the keys and buttons held change, and one whenever the main player's crowd changes
/// size. A test that drives the window from outside reads these to wait on the game itself (the
/// frame it has got to, the key it has seen), not on the clock. The log keeps the main thread's
/// lines in order, so a line of the main thread between two frame lines was written in the later frame.
/// </summary>
public sealed class FrameLog
{
    public const string FrameLine = "FrameLog::EndFrame() frame ";
    public const string HeldLine = "FrameLog::EndFrame() held: ";
    public const string CrowdLine = "FrameLog::EndFrame() the main crowd is ";
    public const string NothingHeld = "nothing";

    private static readonly Key[] _keys = [.. Enum.GetValues<Key>().Where(key => key != Key.None)];
    private static readonly string[] _keyNames = [.. _keys.Select(key => key.ToString())];
    private static readonly MouseButton[] _mouseButtons = Enum.GetValues<MouseButton>();
    private static readonly string[] _mouseNames = [.. _mouseButtons.Select(button => "mouse " + button)];
    private static readonly GamepadButton[] _padButtons = Enum.GetValues<GamepadButton>();
    private static readonly string[] _padNames = [.. _padButtons.Select(button => "pad " + button)];

    private readonly Action _endFrame;
    private readonly StringBuilder _held = new();
    private string _lastHeld = NothingHeld;
    private IPlayerSystem? _players;
    private int _crowd = -1;

    private FrameLog() => _endFrame = EndFrame;

    public static void Install()
    {
        var log = new FrameLog();
        App.SafeGetModule<IPlayerSystem>(players => log._players = players);

        // Last of the frame, so whatever the frame logged comes before its frame line.
        PlayerLoop.Register(FrameStage.EndFrame, log._endFrame, int.MaxValue);
    }

    private void EndFrame()
    {
        LogHeld();
        var crowd = _players?.PlayerTeam is { } team ? _players.GetPlayer(team)?.TeamSize ?? -1 : -1;
        if (crowd >= 0 && crowd != _crowd)
        {
            Log.Info(CrowdLine + crowd.ToString(CultureInfo.InvariantCulture));
        }

        _crowd = crowd;
        Log.Info(FormattableString.Invariant($"{FrameLine}{Time.frameCount}, {Time.time:F3} s"));
    }

    // Keys by the game's own names, then "mouse Left" and "pad South" for buttons.
    private void LogHeld()
    {
        _held.Clear();
        for (var i = 0; i < _keys.Length; i++)
        {
            Add(Input.GetKey(_keys[i]), _keyNames[i]);
        }

        for (var i = 0; i < _mouseButtons.Length; i++)
        {
            Add(Input.GetMouseButton(_mouseButtons[i]), _mouseNames[i]);
        }

        for (var i = 0; i < _padButtons.Length; i++)
        {
            Add(Input.State.GetGamepadButton(_padButtons[i]), _padNames[i]);
        }

        if (_held.Length == 0)
        {
            _held.Append(NothingHeld);
        }

        if (!_held.Equals(_lastHeld.AsSpan()))
        {
            _lastHeld = _held.ToString();
            Log.Info(HeldLine + _lastHeld);
        }
    }

    private void Add(bool down, string name)
    {
        if (down)
        {
            _held.Append(_held.Length > 0 ? ", " : string.Empty).Append(name);
        }
    }
}
