/*
 * Starts the built game as a child process three times over one temporary data folder, to show
 * what one run hands to the next. The first run gets a size by argument, is switched with a real
 * F11 press and is ended by a signal, after which the stored preferences are read directly. Two
 * short report runs follow, without and with a size, and both rely on what the first one stored.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Throng.Engine.Storage;

namespace Throng.Desktop.Tests;

/// <summary>The window opens as the last run left it, size and fullscreen, unless the command line names a size.</summary>
public sealed partial class WindowKeptTests : IDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(90);
    private readonly string _data = Directory.CreateTempSubdirectory("throng-kept-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [UiInputFact]
    public void SizeAndFullscreenAreKeptAndAGivenSizeWins()
    {
        using (var first = Start("--window", "900x600", "--scene", "ui"))
        {
            var window = WaitForWindow(first);
            Thread.Sleep(1500);
            Run("xdotool", "keydown", "--window", window, "F11", "sleep", "0.2", "keyup", "--window", window, "F11");
            Thread.Sleep(1500);
            // Signal 15 is SIGTERM, which a process can handle to shut down in order; kill returns
            // 0 when the signal was sent.
            Assert.Equal(0, Kill(first.Id, 15));
            Assert.True(first.WaitForExit(_patience));
        }

        var stored = PreferenceStore.InFolder(_data);
        // The window was fullscreen when it closed, yet the stored size must still be the windowed
        // 900 by 600.
        Assert.Equal((900, 600, 1), (stored.GetInt("WindowWidth"), stored.GetInt("WindowHeight"), stored.GetInt("WindowFullscreen")));
        Assert.True(Report()["fullscreen"]!.GetValue<bool>());

        var given = Report("--window", "800x500");
        Assert.False(given["fullscreen"]!.GetValue<bool>());
        Assert.Equal((800, 500), (given["width"]!.GetValue<int>(), given["height"]!.GetValue<int>()));
    }

    private JsonNode Report(params string[] more)
    {
        using var run = Start([.. more, "--frames", "5", "--scene", "ui", "--report"]);
        // Reading to the end comes before waiting, because a child blocked on a full output pipe
        // would never exit.
        var output = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(_patience) && run.ExitCode == 0, $"exit code {run.ExitCode}");
        return JsonNode.Parse(output)!["render"]!;
    }

    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Throng.dll"), "--data-dir", _data }.Concat(args))
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        // Standard error is drained and dropped; left unread, a full pipe would block the game.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string WaitForWindow(Process game)
    {
        var deadline = DateTime.UtcNow + _patience;
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            // The search prints one id per line and the first is taken; no match gives an empty
            // string and another try after 300 ms.
            var id = Run("xdotool", "search", "--name", "^Throng$").Split('\n')[0].Trim();
            if (id.Length > 0)
            {
                return id;
            }

            Thread.Sleep(300);
        }

        Assert.Fail("the game's window never appeared");
        return string.Empty;
    }

    private static string Run(string tool, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
