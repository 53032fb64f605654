/*
 * Drives the desktop backend with real X input sent by xdotool and checks what game code reads
 * from the move and fire sticks. Open starts a host on a manual clock and registers a simulation
 * step that appends the sticks' state to a list; Send runs xdotool while pumping frames, and Last
 * reads the newest entry. Open must come before Send, which needs its host and window id. Keys and
 * buttons stay down from one Send to the next until a later one releases them.
 */
using System.Diagnostics;
using System.Numerics;
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Desktop.Tests;

public sealed class DeviceSticksTests : IDisposable
{
    /// <summary>
    /// Each part of a unit vector at 45 degrees, 1 / √2: two keys held together still give a stick
    /// of length 1.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-sticks-").FullName;
    private readonly List<(Vector2 Move, Vector2 Fire, bool Released, Vector2 Direction)> _frames = [];
    private DesktopBackend? _backend;
    private EngineHost? _host;
    private string _window = string.Empty;

    public void Dispose()
    {
        // The host goes first because it was given the folder as its data path; it is null when
        // the test failed before Open made it.
        _host?.Dispose();
        StaticState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    [UiInputFact]
    public void Real_keys_move_and_the_right_mouse_button_aims_from_the_aim_origin_and_fires_on_release()
    {
        Open();
        EngineInput.aimOrigin = new Vector2(640f, 360f);

        Send("windowfocus --sync {window} keydown d keydown w sleep 0.1");
        Assert.Equal(new Vector2(Diagonal, Diagonal), Last().Move);
        Send("keyup d keyup w keydown Left sleep 0.1");
        Assert.Equal(new Vector2(-1f, 0f), Last().Move);
        Send("keyup Left sleep 0.1");
        Assert.Equal(Vector2.Zero, Last().Move);

        // Right of the origin and above it on screen: the aim points right and up.
        Send("mousemove --window {window} 740 260 mousedown 3 sleep 0.1");
        Assert.Equal(new Vector2(Diagonal, Diagonal), Last().Fire);
        // Straight below the origin by 100 pixels: window y grows downwards and stick y upwards,
        // so the aim is (0, -1).
        Send("mousemove --window {window} 640 460 sleep 0.1");
        Assert.Equal(new Vector2(0f, -1f), Last().Fire);
        var before = _frames.Count;
        Send("mouseup 3 sleep 0.1");

        // Exactly one frame may report the release, and it must still carry the last aim, although
        // the stick's value is back at zero afterwards.
        var releases = _frames.Skip(before).Where(frame => frame.Released).ToList();
        Assert.Equal([new Vector2(0f, -1f)], releases.Select(frame => frame.Direction));
        Assert.Equal(Vector2.Zero, Last().Fire);
    }

    private (Vector2 Move, Vector2 Fire, bool Released, Vector2 Direction) Last() => _frames[^1];

    private void Open()
    {
        _backend = new DesktopBackend(new DesktopOptions());
        _host = new EngineHost(new HostOptions { ManualClock = true, DataPath = _folder }, _backend);

        // Read where game code reads: inside the frame, after the backend has fed it.
        PlayerLoop.Register(FrameStage.Simulation, () =>
        {
            var fire = EngineInput.fireStick;
            _frames.Add((EngineInput.moveStick.value, fire.value, fire.released, fire.direction));
        });
        _host.RunFrames(3);
        // xdotool prints one id per line and the first is taken; no match leaves an empty string,
        // which the next line rejects.
        _window = Xdotool("search", "--name", "^Throng$").StandardOutput.ReadToEnd().Trim().Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(_window), "xdotool found no window titled Throng");
    }

    /// <summary>Runs one xdotool command line, pumping frames while it runs and a few after, so the game sees every event.</summary>
    private void Send(string commandLine)
    {
        using var xdotool = Xdotool(commandLine.Replace("{window}", _window, StringComparison.Ordinal).Split(' '));
        // Frames run only when pumped here, so a command line's sleeps give the game time to see a
        // key held. The cap ends the loop if xdotool hangs.
        for (var frames = 0; !xdotool.HasExited && frames < 3000; frames++)
        {
            _host!.RunFrames(1);
        }

        Assert.True(xdotool.HasExited && xdotool.ExitCode == 0, $"xdotool failed: {commandLine}: {xdotool.StandardError.ReadToEnd()}");
        _host!.RunFrames(5);
    }

    private static Process Xdotool(params string[] arguments) =>
        Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
}
