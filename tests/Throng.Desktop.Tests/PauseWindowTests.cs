using System.Globalization;
using System.Text.RegularExpressions;

namespace Throng.Desktop.Tests;

/// <summary>Escape pressed on the keyboard of the display, into the game's own window, pauses and resumes its match.</summary>
public sealed class PauseWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("throng-pause-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    [UiInputFact]
    public void Escape_stops_the_clock_and_escape_again_starts_it()
    {
        using var game = GameProcess.Start(_folder, "--scene", "game", "--autoplay", "--seed", "2", "--match-seconds", "600", "--report");
        game.WaitForLog("GameScene::StartComplete()");

        // Without a window manager the keyboard goes to the window under the pointer.
        game.Send("mousemove --window {window} 640 150");
        var atPause = SecondsLeft(game, "PauseMenu::Pause()");

        // A second of frames in the pause must not move the clock at all.
        game.WaitFrames(30);
        var atResume = SecondsLeft(game, "PauseMenu::Resume()");
        Assert.Equal(atPause, atResume, 3);

        // And once resumed it runs again: the report's clock is lower than at the pause.
        game.WaitGameSeconds(2f);
        var report = game.Quit()!;
        Assert.True(atPause < 600f, game.Log);
        var clock = report["hud"]!["clock"]!["text"]!.GetValue<string>();
        var parts = clock.Split(':');
        var left = (int.Parse(parts[0], CultureInfo.InvariantCulture) * 60) + int.Parse(parts[1], CultureInfo.InvariantCulture);
        Assert.True(left < atResume - 0.5f, $"the clock shows {clock} after resuming at {atResume} s left");

        // One press, one change: each press paused or resumed once.
        Assert.Equal(2, game.Log.Split('\n').Count(line => line.StartsWith("PauseMenu::", StringComparison.Ordinal)));
    }

    /// <summary>Presses Escape and returns the seconds left that the game's <paramref name="marker"/> line for that press gives.</summary>
    private static float SecondsLeft(GameProcess game, string marker)
    {
        var pressed = game.Frame;
        game.Press("Escape");
        var line = game.WaitForLog(new Regex(Regex.Escape(marker) + @".* with (-?\d+\.\d+) s left"), pressed);
        return float.Parse(Regex.Match(line.Text, @"(-?\d+\.\d+) s left").Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
