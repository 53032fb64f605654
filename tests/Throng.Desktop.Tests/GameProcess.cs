using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Throng.Game.DevTools;

namespace Throng.Desktop.Tests;

/// <summary>
/// The game as its own process, the way a player starts it, with a data folder of its own and,
/// when it opens a window, a display of its own. A test that drives it follows its log: with
/// --log-frames the game says which frame it has got to, what it sees held down and how big the
/// main crowd is, so the test waits on the game, never on the clock. xdotool sends real X input
/// and ImageMagick's import reads the window back. The only clock here is the patience after
/// which a wait gives up, generous since a loaded machine can take many seconds to open a window.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private const int SigTerm = 15;

    private readonly Process _game;
    private readonly OwnDisplay? _display;
    private readonly Task<string> _output;
    private readonly List<LogLine> _lines = [];
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private int _frame;
    private float _time;
    private bool _ended;
    private int _captures;

    private GameProcess(string folder, IEnumerable<string> args, string? display)
    {
        Folder = folder;
        var windowed = !args.Contains("--headless");
        _display = windowed && display == null ? OwnDisplay.Start() : null;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.dll"));
        foreach (var arg in args.Concat(["--data-dir", Data]))
        {
            start.ArgumentList.Add(arg);
        }

        if ((display ?? _display?.Name) is { } name)
        {
            start.Environment["DISPLAY"] = name;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        _game = new Process { StartInfo = start };
        _game.ErrorDataReceived += (_, line) => Read(line.Data);
        _game.Start();
        _game.BeginErrorReadLine();
        _output = _game.StandardOutput.ReadToEndAsync();
    }

    public string Folder { get; }

    public string Data => Path.Combine(Folder, "data");

    /// <summary>The game's window; found once its first frame has ended.</summary>
    public string WindowId { get; private set; } = string.Empty;

    /// <summary>The keys held down now, by their xdotool names.</summary>
    public IReadOnlyCollection<string> Held => _held;

    /// <summary>The last frame the game has said it ended.</summary>
    public int Frame
    {
        get
        {
            lock (_lines)
            {
                return _frame;
            }
        }
    }

    /// <summary>The game time at the end of <see cref="Frame"/>.</summary>
    public float Time
    {
        get
        {
            lock (_lines)
            {
                return _time;
            }
        }
    }

    /// <summary>Everything the game has logged, less its frame lines.</summary>
    public string Log
    {
        get
        {
            lock (_lines)
            {
                return string.Join('\n', _lines.Select(line => line.Text));
            }
        }
    }

    /// <summary>Starts the game to be driven: it logs its frames, and a window is waited for.</summary>
    public static GameProcess Start(string folder, params string[] args)
    {
        var game = new GameProcess(folder, [.. args, "--log-frames"], display: null);
        try
        {
            if (game._display != null)
            {
                game.WindowId = game.WaitFor(game.FindWindow, "the game's window");
            }

            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Starts a run that ends by itself (--frames, --screenshot); nothing is waited for yet.</summary>
    public static GameProcess Run(string folder, params string[] args) => new(folder, args, display: null);

    /// <summary>A run that ends by itself, on the given display rather than one of its own.</summary>
    public static GameProcess RunOn(string display, string folder, params string[] args) => new(folder, args, display);

    /// <summary>Waits for the <paramref name="count"/>th line of the log that contains <paramref name="text"/>.</summary>
    public LogLine WaitForLog(string text, int count = 1) =>
        WaitFor(
            () =>
            {
                var seen = _lines.Where(line => line.Text.Contains(text, StringComparison.Ordinal)).Skip(count - 1).Take(1).ToList();
                return seen.Count > 0 ? seen[0] : null;
            },
            $"the log line \"{text}\" (×{count})");

    /// <summary>Waits for the first line after <paramref name="since"/> (a frame) that matches <paramref name="pattern"/>.</summary>
    public LogLine WaitForLog(Regex pattern, int since = 0) =>
        WaitFor(() => _lines.FirstOrDefault(line => line.Frame > since && pattern.IsMatch(line.Text)), $"a log line like {pattern}");

    /// <summary>The last line of the log so far that contains <paramref name="text"/>; null when there is none.</summary>
    public LogLine? LastLog(string text)
    {
        lock (_lines)
        {
            return _lines.LastOrDefault(line => line.Text.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>Waits until the game has ended frame <paramref name="frame"/>.</summary>
    public void WaitForFrame(int frame) => WaitFor(() => _frame >= frame ? string.Empty : null, $"frame {frame}");

    /// <summary>Waits until the game has ended <paramref name="frames"/> more frames.</summary>
    public void WaitFrames(int frames) => WaitForFrame(Frame + frames);

    /// <summary>Waits until the game's clock has run <paramref name="seconds"/> on from where it is (it stands still while a scene loads or the match is paused).</summary>
    public void WaitGameSeconds(float seconds)
    {
        var until = Time + seconds;
        WaitFor(() => _time >= until ? string.Empty : null, FormattableString.Invariant($"game time {until:F3} s"));
    }

    /// <summary>Runs one xdotool command line; <c>{window}</c> stands for the game's window.</summary>
    public void Send(string commandLine)
    {
        using var xdotool = Tool("xdotool", commandLine.Replace("{window}", WindowId, StringComparison.Ordinal).Split(' '));
        Assert.True(xdotool.WaitForExit(Patience), $"xdotool still running: {commandLine}");
        Assert.True(xdotool.ExitCode == 0, $"xdotool failed on \"{commandLine}\": {xdotool.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// Keeps exactly <paramref name="keys"/> held: lets go of the others, presses the new ones, and
    /// waits until the game has seen it (xdotool's single letters are the game's capitals).
    /// </summary>
    public void Hold(IReadOnlyCollection<string> keys)
    {
        if (_held.SetEquals(keys))
        {
            return;
        }

        var since = Frame;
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

        // The game lists what it holds in its own order, and "nothing" for nothing.
        var names = keys.Count > 0 ? keys.Select(key => key.ToUpperInvariant()).Order(StringComparer.Ordinal).ToArray() : [FrameLog.NothingHeld];
        WaitFor(
            () => _lines.LastOrDefault(line => line.Frame > since && IsHeldLine(line)) is { } line
                && line.Text[FrameLog.HeldLine.Length..].Split(", ").Order(StringComparer.Ordinal).SequenceEqual(names) ? line : null,
            $"the keys {string.Join('+', names)} held");
    }

    /// <summary>
    /// Presses and lets go of a key, a chord (shift+Tab) or a mouse button ("mouse 3"): holds it
    /// until the game has seen it down, <paramref name="holdFrames"/> frames more, and waits until
    /// the game has seen it up again. Keys held by <see cref="Hold"/> stay held.
    /// </summary>
    public void Press(string what, int holdFrames = 0)
    {
        var mouse = what.StartsWith("mouse ", StringComparison.Ordinal);
        var (down, up) = mouse ? ($"mousedown {what[6..]}", $"mouseup {what[6..]}") : ($"keydown {what}", $"keyup {what}");

        // A chord's keys can reach the game a frame apart: it is down once the game holds them all.
        var parts = mouse ? 1 : what.Split('+').Length;
        var since = Frame;
        var before = HeldNow();
        Send(down);
        var seen = WaitFor(() => _lines.FirstOrDefault(line => line.Frame > since && IsHeldLine(line) && HeldCount(line.Text) >= HeldCount(before) + parts), $"{what} held");
        WaitForFrame(seen.Frame + holdFrames);
        Send(up);
        WaitFor(() => _lines.LastOrDefault(line => line.Frame > seen.Frame && IsHeldLine(line)) is { } line && line.Text == before ? line : null, $"{what} let go");
    }

    /// <summary>The window as the display shows it now; the file stays in <see cref="Folder"/>.</summary>
    public (Picture Picture, string Path) Capture(string? name = null)
    {
        var path = System.IO.Path.Combine(Folder, $"{name ?? "capture"}-{_captures++:D3}.png");
        using var import = Tool("import", "-window", WindowId, path);

        // import waits for ever on a window that goes away under it; the game's state says why it went.
        if (!import.WaitForExit(Patience))
        {
            import.Kill();
            Assert.Fail($"import did not finish ({State}):\n{Log}");
        }

        Assert.True(import.ExitCode == 0, $"import could not read the window ({State}): {import.StandardError.ReadToEnd()}\n{Log}");
        return (Picture.Load(path), path);
    }

    /// <summary>Quits the game the normal way (as a signal from the desktop would) and returns its run report, if it was asked for one.</summary>
    public JsonObject? Quit()
    {
        foreach (var key in _held.ToArray())
        {
            Send($"keyup {key}");
        }

        _held.Clear();
        Assert.Equal(0, Kill(_game.Id, SigTerm));
        return Report();
    }

    /// <summary>Waits for the game to end by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(_game.WaitForExit(Patience), $"the game did not end:\n{Log}");
        _game.WaitForExit();
        return _game.ExitCode;
    }

    /// <summary>Standard output, once the game has ended.</summary>
    public string Output()
    {
        WaitForExit();
        return _output.Result;
    }

    /// <summary>Waits for the game to end well and returns its run report (null without --report).</summary>
    public JsonObject? Report()
    {
        var code = WaitForExit();
        Assert.True(code == 0, $"exit code {code}:\n{Log}");
        return _output.Result.Length > 0 ? JsonNode.Parse(_output.Result)!.AsObject() : null;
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
        _display?.Dispose();
    }

    private string State => _game.HasExited ? $"the game ended with exit code {_game.ExitCode}" : "the game still runs";

    // Frame lines move the game's clock; every other line is kept with the frame it was written
    // in. The end of the stream is the end of the game's say.
    private void Read(string? text)
    {
        lock (_lines)
        {
            if (text == null)
            {
                _ended = true;
            }
            else if (FrameLinePattern().Match(text) is { Success: true } frame)
            {
                _frame = int.Parse(frame.Groups[1].Value, CultureInfo.InvariantCulture);
                _time = float.Parse(frame.Groups[2].Value, CultureInfo.InvariantCulture);
            }
            else
            {
                _lines.Add(new LogLine(_frame + 1, text));
            }

            Monitor.PulseAll(_lines);
        }
    }

    private static bool IsHeldLine(LogLine line) => line.Text.StartsWith(FrameLog.HeldLine, StringComparison.Ordinal);

    private static int HeldCount(string heldLine) =>
        heldLine == FrameLog.HeldLine + FrameLog.NothingHeld ? 0 : heldLine[FrameLog.HeldLine.Length..].Split(", ").Length;

    private string HeldNow()
    {
        lock (_lines)
        {
            return _lines.LastOrDefault(IsHeldLine)?.Text ?? FrameLog.HeldLine + FrameLog.NothingHeld;
        }
    }

    private string? FindWindow()
    {
        if (_frame < 1)
        {
            return null;
        }

        using var search = Tool("xdotool", "search", "--pid", _game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Throng$");
        var found = search.StandardOutput.ReadToEnd().Trim();
        search.WaitForExit();
        return found.Length > 0 ? found.Split('\n')[0] : null;
    }

    /// <summary>Waits, as long as the game runs, until <paramref name="probe"/> (asked under the log's lock each time the game says something) finds what it looks for.</summary>
    private T WaitFor<T>(Func<T?> probe, string what)
        where T : class
    {
        var waited = Stopwatch.StartNew();
        lock (_lines)
        {
            while (true)
            {
                if (probe() is { } found)
                {
                    return found;
                }

                var left = Patience - waited.Elapsed;
                Assert.True(left > TimeSpan.Zero && !_ended, $"no {what} after {waited.Elapsed.TotalSeconds:F0} s ({State}, frame {_frame}):\n{string.Join('\n', _lines.TakeLast(40).Select(line => line.Text))}");
                Monitor.Wait(_lines, left);
            }
        }
    }

    private Process Tool(string name, params string[] arguments)
    {
        var start = new ProcessStartInfo(name, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (_display != null)
        {
            start.Environment["DISPLAY"] = _display.Name;
        }

        return Process.Start(start)!;
    }

    [GeneratedRegex(@"^FrameLog::EndFrame\(\) frame (\d+), (-?\d+\.\d+) s$")]
    private static partial Regex FrameLinePattern();

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>A line of the game's log and the frame it was written in.</summary>
    public sealed record LogLine(int Frame, string Text);
}
