using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Throng.Engine.Storage;

namespace Throng.Desktop.Tests;

/// <summary>
/// The game as a player starts it, in its own process and window on the test's display, with a
/// fresh data folder (so a first launch, and an embedded server of its own). The test drives it
/// with real X input through xdotool (or the scripted gamepad), follows it by its log lines and
/// reads the window back from the display. Set THRONG_SCREENS to a folder to keep the pictures there.
/// </summary>
public sealed partial class FrontEndRoad : IDisposable
{
    public const int MatchSeconds = 5;
    private const int SigTerm = 15;
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(90);

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-road-").FullName;
    private readonly List<string> _log = [];
    private readonly Process _game;
    private readonly string _language;
    private readonly string? _gamepad;

    public FrontEndRoad(string language, bool gamepad = false)
    {
        _language = language;
        Data = Path.Combine(_folder, "data");
        _gamepad = gamepad ? Path.Combine(_folder, "gamepad.txt") : null;
        if (_gamepad != null)
        {
            File.WriteAllText(_gamepad, "");
        }
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        string[] args = [Path.Combine(AppContext.BaseDirectory, "Throng.dll"), "--data-dir", Data, "--language", language, "--match-seconds", MatchSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "5"];
        foreach (var arg in args.Concat(_gamepad != null ? ["--gamepad-script", _gamepad] : Array.Empty<string>()))
        {
            start.ArgumentList.Add(arg);
        }

        _game = Process.Start(start)!;
        _game.ErrorDataReceived += (_, line) =>
        {
            lock (_log)
            {
                _log.Add(line.Data ?? string.Empty);
                Monitor.PulseAll(_log);
            }
        };
        _game.BeginErrorReadLine();
        _game.StandardOutput.ReadToEndAsync();
        WindowId = FindWindow();
    }

    public string Data { get; }

    public string WindowId { get; }

    public string LogText
    {
        get
        {
            lock (_log)
            {
                return string.Join('\n', _log);
            }
        }
    }

    /// <summary>Waits until <paramref name="count"/> log lines contain <paramref name="text"/>, then lets <paramref name="settleSeconds"/> pass for fades.</summary>
    public void WaitFor(string text, int count = 1, double settleSeconds = 0.8)
    {
        var deadline = DateTime.UtcNow + _patience;
        lock (_log)
        {
            while (_log.Count(line => line.Contains(text, StringComparison.Ordinal)) < count)
            {
                var left = deadline - DateTime.UtcNow;
                Assert.True(left > TimeSpan.Zero && !_game.HasExited, $"no \"{text}\" (×{count}) in the game's log:\n{string.Join('\n', _log.TakeLast(40))}");
                Monitor.Wait(_log, left);
            }
        }

        Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
    }

    /// <summary>Runs xdotool command lines one after another; <c>{window}</c> stands for the game's window.</summary>
    public void Send(params string[] commandLines)
    {
        foreach (var commandLine in commandLines)
        {
            using var xdotool = Xdotool(commandLine.Replace("{window}", WindowId, StringComparison.Ordinal).Split(' '));
            Assert.True(xdotool.WaitForExit(TimeSpan.FromSeconds(60)), $"xdotool still running: {commandLine}");
            Assert.True(xdotool.ExitCode == 0, $"xdotool failed: {xdotool.StandardError.ReadToEnd()}");
        }
    }

    /// <summary>A click at window pixels (x, y); buttons act on release, and the press must outlast a frame.</summary>
    public void Click(int x, int y) => Send($"mousemove --window {{window}} {x} {y} mousedown 1 sleep 0.2 mouseup 1", "sleep 0.3");

    /// <summary>A key (or chord such as shift+Tab) pressed long enough for a slow frame to see it.</summary>
    public void Key(string key, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Send($"keydown --window {{window}} {key} sleep 0.2 keyup --window {{window}} {key}", "sleep 0.25");
        }
    }

    /// <summary>Presses a button of the scripted gamepad for one frame.</summary>
    public void Pad(string button)
    {
        File.AppendAllText(_gamepad!, button + "\n");
        Thread.Sleep(600);
    }

    /// <summary>The window as the display shows it now.</summary>
    public string Shot(string screen)
    {
        var path = Path.Combine(_folder, $"{screen}-{_language}.png");
        using (var import = Process.Start(new ProcessStartInfo("import", ["-window", WindowId, path]) { RedirectStandardError = true })!)
        {
            // import waits for ever on a window that goes away under it; the game's own state
            // says why it went.
            if (!import.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                import.Kill();
                Assert.Fail($"import did not finish (the game {(_game.HasExited ? $"ended with exit code {_game.ExitCode}" : "still runs")}):\n{LogText}");
            }

            Assert.True(import.ExitCode == 0, $"import could not read the window (the game {(_game.HasExited ? $"ended with exit code {_game.ExitCode}" : "still runs")}): {import.StandardError.ReadToEnd()}\n{LogText}");
        }

        if (Environment.GetEnvironmentVariable("THRONG_SCREENS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
        }

        return path;
    }

    public static Picture Crop(string shot, int x, int y, int width, int height) => UiPictureCrop.Load(shot, new Rectangle(x, y, width, height));

    /// <summary>Ends the game the normal way (so preferences are saved) and opens its stored preferences.</summary>
    public PreferenceStore Quit()
    {
        Assert.Equal(0, Kill(_game.Id, SigTerm));
        Assert.True(_game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
        Assert.True(_game.ExitCode == 0, $"exit code {_game.ExitCode}:\n{LogText}");
        return PreferenceStore.InFolder(Data);
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }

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

    private string FindWindow()
    {
        var deadline = DateTime.UtcNow + _patience;
        while (DateTime.UtcNow < deadline && !_game.HasExited)
        {
            using var search = Xdotool("search", "--name", "^Throng$");
            var id = search.StandardOutput.ReadToEnd().Trim().Split('\n')[0];
            search.WaitForExit();
            if (id.Length > 0)
            {
                return id;
            }

            Thread.Sleep(300);
        }

        Assert.Fail($"the game's window never appeared:\n{LogText}");
        return string.Empty;
    }

    private static Process Xdotool(params string[] arguments) =>
        Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
