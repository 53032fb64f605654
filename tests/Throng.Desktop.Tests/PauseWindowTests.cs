using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Throng.Desktop.Tests;

/// <summary>Escape pressed on the keyboard of the display, into the game's own window, pauses and resumes its match.</summary>
public sealed partial class PauseWindowTests : IDisposable
{
    private const int SigTerm = 15;
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(90);
    private readonly string _data = Directory.CreateTempSubdirectory("throng-pause-").FullName;
    private Process? _game;

    public void Dispose()
    {
        if (_game is { HasExited: false })
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }

        _game?.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    [UiInputFact]
    public async Task Escape_stops_the_clock_and_escape_again_starts_it()
    {
        var log = new StringBuilder();
        var started = new TaskCompletionSource();
        var paused = new TaskCompletionSource<float>();
        var resumed = new TaskCompletionSource<float>();
        var game = Start("--scene", "game", "--autoplay", "--seed", "2", "--match-seconds", "600", "--report", "--data-dir", _data);
        game.ErrorDataReceived += (_, line) =>
        {
            if (line.Data == null)
            {
                return;
            }

            lock (log)
            {
                log.AppendLine(line.Data);
            }

            if (line.Data.Contains("GameScene::StartComplete()", StringComparison.Ordinal))
            {
                started.TrySetResult();
            }

            if (SecondsLeft(line.Data, "PauseMenu::Pause()") is { } atPause)
            {
                paused.TrySetResult(atPause);
            }

            if (SecondsLeft(line.Data, "PauseMenu::Resume()") is { } atResume)
            {
                resumed.TrySetResult(atResume);
            }
        };
        game.BeginErrorReadLine();
        await started.Task.WaitAsync(_patience);

        var window = await FindWindow();
        Xdotool("windowactivate", "--sync", window);
        Xdotool("key", "--window", window, "--delay", "100", "Escape");
        var atPause = await paused.Task.WaitAsync(_patience);

        // Two seconds of wall time in the pause must not move the clock at all.
        await Task.Delay(TimeSpan.FromSeconds(2));
        Xdotool("key", "--window", window, "--delay", "100", "Escape");
        var atResume = await resumed.Task.WaitAsync(_patience);
        Assert.Equal(atPause, atResume, 3);

        // And once resumed it runs again: the report's clock is lower than at the pause.
        await Task.Delay(TimeSpan.FromSeconds(2));
        Assert.Equal(0, Kill(game.Id, SigTerm));
        var report = await game.StandardOutput.ReadToEndAsync().WaitAsync(_patience);
        await game.WaitForExitAsync().WaitAsync(_patience);
        string text;
        lock (log)
        {
            text = log.ToString();
        }

        Assert.True(game.ExitCode == 0, text);
        Assert.True(atPause < 600f, text);
        var clock = System.Text.Json.Nodes.JsonNode.Parse(report)!["hud"]!["clock"]!["text"]!.GetValue<string>();
        var parts = clock.Split(':');
        var left = (int.Parse(parts[0], CultureInfo.InvariantCulture) * 60) + int.Parse(parts[1], CultureInfo.InvariantCulture);
        Assert.True(left < atResume - 0.5f, $"the clock shows {clock} after resuming at {atResume} s left");
    }

    private static float? SecondsLeft(string line, string marker)
    {
        if (!line.Contains(marker, StringComparison.Ordinal))
        {
            return null;
        }

        var match = SecondsPattern().Match(line);
        return match.Success ? float.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    private static async Task<string> FindWindow()
    {
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var found = Xdotool("search", "--name", "^Throng$").Trim().Split('\n')[0];
            if (found.Length > 0)
            {
                return found;
            }

            await Task.Delay(200);
        }

        throw new InvalidOperationException("no window titled Throng appeared");
    }

    private static string Xdotool(params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return _game = Process.Start(start)!;
    }

    [GeneratedRegex(@"with (-?\d+\.\d+) s left")]
    private static partial Regex SecondsPattern();

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
