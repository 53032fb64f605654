using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Throng.Engine.Storage;
using Throng.Game.DevTools;

namespace Throng.Desktop.Tests;

/// <summary>
/// The game as a player starts it, in its own process and window, with a fresh data folder (so
/// a first launch, and an embedded server of its own). The test drives it with real X input
/// through xdotool (or the scripted gamepad), follows it by its log lines and its clock, and
/// reads the window back from the display. Set THRONG_SCREENS to a folder to keep the pictures there.
/// </summary>
public sealed class FrontEndRoad : IDisposable
{
    public const int MatchSeconds = 5;

    // Game seconds for a window to fade in or out (0.3 s at most) and be drawn so.
    private const float Fade = 0.4f;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-road-").FullName;
    private readonly GameProcess _game;
    private readonly string _language;
    private readonly string? _gamepad;

    public FrontEndRoad(string language, bool gamepad = false)
    {
        _language = language;
        _gamepad = gamepad ? Path.Combine(_folder, "gamepad.txt") : null;
        if (_gamepad != null)
        {
            File.WriteAllText(_gamepad, "");
        }

        string[] args = ["--language", language, "--match-seconds", MatchSeconds.ToString(CultureInfo.InvariantCulture), "--seed", "5"];
        _game = GameProcess.Start(_folder, [.. args, .. _gamepad != null ? ["--gamepad-script", _gamepad] : Array.Empty<string>()]);
    }

    /// <summary>Waits for the <paramref name="count"/>th log line containing <paramref name="text"/>, then for the window it opened to fade in.</summary>
    public void WaitFor(string text, int count = 1, float settleSeconds = Fade)
    {
        _game.WaitForLog(text, count);
        _game.WaitGameSeconds(settleSeconds);
    }

    /// <summary>Types <paramref name="text"/> at a person's pace: xdotool sends each letter as a key held for that long.</summary>
    public void Type(string text)
    {
        _game.Send($"type --delay 120 {text}");

        // A field takes Enter or Tab before the letters typed in the same frame, and those letters
        // are lost; a few frames let the last letter in before the next key comes.
        _game.WaitFrames(3);
    }

    /// <summary>A click at window pixels (x, y), held until the game has seen it; buttons act on release, and what they open or close fades.</summary>
    public void Click(int x, int y)
    {
        _game.Send(FormattableString.Invariant($"mousemove --window {{window}} {x} {y}"));
        _game.Press("mouse 1");
        _game.WaitGameSeconds(Fade);
    }

    /// <summary>A click at window pixels (x, y) whose press and release come within one frame, as a touchpad's tap or xdotool's click sends them.</summary>
    public void Tap(int x, int y)
    {
        _game.Send(FormattableString.Invariant($"mousemove --window {{window}} {x} {y}"));
        _game.WaitFrames(2);
        _game.Send("click 1");
        _game.WaitGameSeconds(Fade);
    }

    /// <summary>A key (or chord such as shift+Tab), held until the game has seen it; what it opens or closes fades.</summary>
    public void Key(string key, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            _game.Press(key);
            _game.WaitGameSeconds(Fade);
        }
    }

    /// <summary>Presses a button of the scripted gamepad for one frame, and lets what it opens or closes fade.</summary>
    public void Pad(string button)
    {
        var since = _game.Frame;
        File.AppendAllText(_gamepad!, button + "\n");
        _game.WaitForLog(new Regex("^" + Regex.Escape(FrameLog.HeldLine + "pad " + button) + "$"), since);
        _game.WaitGameSeconds(Fade);
    }

    /// <summary>The window as the display shows it now.</summary>
    public string Shot(string screen)
    {
        var path = _game.Capture($"{screen}-{_language}").Path;
        if (Environment.GetEnvironmentVariable("THRONG_SCREENS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"{screen}-{_language}.png"), overwrite: true);
        }

        return path;
    }

    public static Picture Crop(string shot, int x, int y, int width, int height) => UiPictureCrop.Load(shot, new Rectangle(x, y, width, height));

    /// <summary>Ends the game the normal way (so preferences are saved) and opens its stored preferences.</summary>
    public PreferenceStore Quit()
    {
        _game.Quit();
        return PreferenceStore.InFolder(_game.Data);
    }

    public void Dispose()
    {
        _game.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
