using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

/// <summary>The game as its own process, the way a player starts it: signals and a display that is not there.</summary>
public sealed partial class GameProcessTests : IDisposable
{
    private const int SigTerm = 15;
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(60);

    private readonly string _data = Directory.CreateTempSubdirectory("throng-process-").FullName;
    private Process? _game;

    public void Dispose()
    {
        // A game that did not end on its own must not outlive the test.
        if (_game is { HasExited: false })
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }

        _game?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task SigtermQuitsTheNormalWaySoPreferencesAreSaved()
    {
        var game = Start(null, "--headless", "--report", "--data-dir", _data);
        var started = new TaskCompletionSource();
        var errors = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, line) =>
        {
            lock (errors)
            {
                errors.AppendLine(line.Data);
            }

            if (line.Data?.Contains("FirebaseModule:: CompleteInitialize", StringComparison.Ordinal) == true)
            {
                started.TrySetResult();
            }
        };
        game.BeginErrorReadLine();
        await started.Task.WaitAsync(_patience);

        // The first frames open the preference store; a run that never opened it has nothing to save.
        await Task.Delay(TimeSpan.FromSeconds(1));
        Assert.Equal(0, Kill(game.Id, SigTerm));
        var report = await game.StandardOutput.ReadToEndAsync().WaitAsync(_patience);
        await game.WaitForExitAsync().WaitAsync(_patience);

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors}");
        Assert.True(File.Exists(Path.Combine(_data, "prefs.json")), "preferences were not saved");

        // The report is written only once the frame loop has ended of itself.
        Assert.True(JsonNode.Parse(report)!["frames"]!.GetValue<int>() > 1, report);
    }

    [Fact]
    public async Task ADisplayThatDoesNotAnswerIsTheNoDisplayLineNotACrash()
    {
        // A display number no X server on a test machine uses.
        var game = Start(":4817", "--frames", "2", "--data-dir", _data);
        var errors = await game.StandardError.ReadToEndAsync().WaitAsync(_patience);
        Assert.Empty(await game.StandardOutput.ReadToEndAsync().WaitAsync(_patience));
        await game.WaitForExitAsync().WaitAsync(_patience);

        Assert.Equal(1, game.ExitCode);
        Assert.Equal("Throng: no display found. Run with --headless, or put `xvfb-run -a` in front of the command.", errors.Trim());
    }

    [SilentMachineFact]
    public async Task WithoutASoundCardTheGameRunsSilentAndSaysSoInOneLine()
    {
        var game = Start(null, "--frames", "90", "--report", "--data-dir", _data);
        var errors = game.StandardError.ReadToEndAsync();
        var report = await game.StandardOutput.ReadToEndAsync().WaitAsync(_patience);
        await game.WaitForExitAsync().WaitAsync(_patience);

        // The sound library's own chatter goes straight to the terminal, so it is looked for here too.
        var lines = (await errors).Split('\n', StringSplitOptions.TrimEntries);
        var aboutSound = lines.Where(line => line.Contains("audio", StringComparison.OrdinalIgnoreCase) || line.Contains("sound", StringComparison.OrdinalIgnoreCase) || line.Contains("ALSA", StringComparison.Ordinal));
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {await errors}");
        Assert.Equal([RaylibAudioDevice.NoDeviceMessage], aboutSound);
        var render = JsonNode.Parse(report)!["render"]!;
        Assert.Equal("silent", render["audio"]!.GetValue<string>());
        Assert.Equal(90, render["framesDrawn"]!.GetValue<int>());
    }

    private Process Start(string? display, params string[] args)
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

        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        return _game = Process.Start(start)!;
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
