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
        using var game = GameWindow.Start(_folder, "--scene", "game", "--autoplay", "--seed", "2", "--match-seconds", "600", "--report");
        game.WaitForLog("GameScene::StartComplete()");

        // Without a window manager the keyboard goes to the window under the pointer.
        game.Send("mousemove --window {window} 640 150");
        game.Send("key --window {window} --delay 100 Escape");
        var atPause = SecondsLeft(game, "PauseMenu::Pause()");

        // Two seconds of wall time in the pause must not move the clock at all.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        game.Send("key --window {window} --delay 100 Escape");
        var atResume = SecondsLeft(game, "PauseMenu::Resume()");
        Assert.Equal(atPause, atResume, 3);

        // And once resumed it runs again: the report's clock is lower than at the pause.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        var report = game.Quit();
        Assert.True(atPause < 600f, game.Errors);
        var clock = report["hud"]!["clock"]!["text"]!.GetValue<string>();
        var parts = clock.Split(':');
        var left = (int.Parse(parts[0], CultureInfo.InvariantCulture) * 60) + int.Parse(parts[1], CultureInfo.InvariantCulture);
        Assert.True(left < atResume - 0.5f, $"the clock shows {clock} after resuming at {atResume} s left");
    }

    /// <summary>The seconds left that the log line beginning with <paramref name="marker"/> gives, once it has been written.</summary>
    private static float SecondsLeft(GameWindow game, string marker)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < GameWindow.Patience)
        {
            var match = SecondsPattern(marker).Match(game.Errors);
            if (match.Success)
            {
                return float.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"no \"{marker}\" line in the log: {game.Errors}");
    }

    private static Regex SecondsPattern(string marker) => new(Regex.Escape(marker) + @".* with (-?\d+\.\d+) s left");
}
