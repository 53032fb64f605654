using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;

namespace Throng.Desktop.Tests;

/// <summary>
/// The game as its own process in a window of the test's display, played with real X input:
/// xdotool presses keys and mouse buttons as a player would, ImageMagick's import reads the
/// window back. Everything waits generously, since a loaded machine can take many seconds
/// to build and open the window.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private const int SigTerm = 15;

    private readonly Process _game;
    private readonly StringBuilder _errors = new();
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private int _captures;

    private GameWindow(Process game, string folder)
    {
        _game = game;
        Folder = folder;
    }

    /// <summary>Where the game keeps its data and the test its captures.</summary>
    public string Folder { get; }

    public string WindowId { get; private set; } = "";

    /// <summary>The keys held down now.</summary>
    public IReadOnlyCollection<string> Held => _held;

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    /// <summary>Starts the game with <paramref name="args"/> (a data folder of its own is added) and waits for its window.</summary>
    public static GameWindow Start(string folder, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.dll"));
        foreach (var arg in args.Concat(["--data-dir", Path.Combine(folder, "data")]))
        {
            start.ArgumentList.Add(arg);
        }

        var window = new GameWindow(Process.Start(start)!, folder);
        window._game.ErrorDataReceived += (_, line) =>
        {
            lock (window._errors)
            {
                window._errors.AppendLine(line.Data);
            }
        };
        window._game.BeginErrorReadLine();
        window.WindowId = window.WaitFor(window.FindWindow, "the game's window");
        return window;
    }

    /// <summary>Waits until the game has written <paramref name="line"/> to its log.</summary>
    public void WaitForLog(string line) => WaitFor(() => Errors.Contains(line, StringComparison.Ordinal) ? line : null, $"the log line \"{line}\"");

    /// <summary>Runs one xdotool command line; <c>{window}</c> stands for the game's window.</summary>
    public void Send(string commandLine)
    {
        using var xdotool = Tool("xdotool", commandLine.Replace("{window}", WindowId, StringComparison.Ordinal).Split(' '));
        Assert.True(xdotool.WaitForExit(Patience), $"xdotool still running: {commandLine}");
        Assert.True(xdotool.ExitCode == 0, $"xdotool failed on \"{commandLine}\": {xdotool.StandardError.ReadToEnd()}");
    }

    /// <summary>Keeps exactly <paramref name="keys"/> held: lets go of the others, presses the new ones.</summary>
    public void Hold(IReadOnlyCollection<string> keys)
    {
        foreach (var key in _held.Except(keys).ToArray())
        {
            Send($"keyup {key}");
            _held.Remove(key);
        }

        foreach (var key in keys.Except(_held).ToArray())
        {
            Send($"keydown {key}");
            _held.Add(key);
        }
    }

    /// <summary>The window as the display shows it now; the file stays in <see cref="Folder"/>.</summary>
    public (Picture Picture, string Path) Capture()
    {
        var path = System.IO.Path.Combine(Folder, $"capture-{_captures++:D3}.png");
        using var import = Tool("import", "-window", WindowId, path);
        Assert.True(import.WaitForExit(Patience), "import did not finish");
        Assert.True(import.ExitCode == 0, $"import could not read the window: {import.StandardError.ReadToEnd()}");
        return (Picture.Load(path), path);
    }

    /// <summary>Quits the game the normal way (as a signal from the desktop would) and returns its run report.</summary>
    public JsonObject Quit()
    {
        Hold([]);
        Assert.Equal(0, Kill(_game.Id, SigTerm));
        var output = _game.StandardOutput.ReadToEndAsync();
        Assert.True(_game.WaitForExit(Patience), $"the game did not quit: {Errors}");
        Assert.True(_game.ExitCode == 0, $"exit code {_game.ExitCode}: {Errors}");
        return JsonNode.Parse(output.Result)!.AsObject();
    }

    public void Dispose()
    {
        // A game that did not end on its own must not outlive the test, nor a key stay held down.
        foreach (var key in _held)
        {
            using var up = Tool("xdotool", "keyup", key);
            up.WaitForExit(Patience);
        }

        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }

        _game.Dispose();
    }

    private string? FindWindow()
    {
        Assert.False(_game.HasExited, $"the game ended before its window showed: {Errors}");
        using var search = Tool("xdotool", "search", "--pid", _game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Throng$");
        var found = search.StandardOutput.ReadToEnd().Trim();
        search.WaitForExit();
        return found.Length > 0 ? found.Split('\n')[0] : null;
    }

    private T WaitFor<T>(Func<T?> probe, string what)
        where T : class
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (probe() is { } found)
            {
                return found;
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException($"no {what} after {Patience.TotalSeconds} s: {Errors}");
    }

    private static Process Tool(string name, params string[] arguments) =>
        Process.Start(new ProcessStartInfo(name, arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
