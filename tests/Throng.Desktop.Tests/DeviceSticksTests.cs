/*
 * Checks what the move and fire sticks make of real keyboard and mouse input, sent by xdotool to a
 * window that this process opens itself. Open starts the host on a manual clock and registers a
 * callback that adds one Sample per frame to _frames. Send then runs an xdotool command while
 * pumping frames, until the newest sample shows that the input arrived. The assertions read that
 * same sample, so Open has to come before any Send or Last.
 */
using System.Diagnostics;
using System.Numerics;
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using Throng.Engine.Input;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Desktop.Tests;

[Collection(InThisProcess.Name)]
public sealed class DeviceSticksTests : IDisposable
{
    /// <summary>
    /// One over the square root of two: each component of a unit vector at 45 degrees.
    /// </summary>
    private const float Diagonal = 0.70710677f;
    private const int FrameLimit = 3000;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-sticks-").FullName;
    private readonly List<Sample> _frames = [];
    private DesktopBackend? _backend;
    private EngineHost? _host;
    private string _window = string.Empty;

    public void Dispose()
    {
        // The host goes first because its data path is the folder deleted below.
        _host?.Dispose();
        StaticState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    [UiInputFact]
    public void Real_keys_move_and_the_right_mouse_button_aims_from_the_aim_origin_and_fires_on_release()
    {
        Open();
        EngineInput.aimOrigin = new Vector2(640f, 360f);

        // Each step waits until the keyboard and mouse themselves say the input has arrived, then
        // looks at what the sticks made of it in that frame.
        Send("windowfocus --sync {window} keydown d keydown w", f => f.Keys.SetEquals([Key.D, Key.W]));
        Assert.Equal(new Vector2(Diagonal, Diagonal), Last().Move);
        Send("keyup d keyup w keydown Left", f => f.Keys.SetEquals([Key.LeftArrow]));
        Assert.Equal(new Vector2(-1f, 0f), Last().Move);
        Send("keyup Left", f => f.Keys.Count == 0);
        Assert.Equal(Vector2.Zero, Last().Move);

        // Right of the origin and above it on screen: the aim points right and up.
        Send("mousemove --window {window} 740 260 mousedown 3", f => f.RightButton);
        Assert.Equal(new Vector2(Diagonal, Diagonal), Last().Fire);
        // Kept so that the next step can tell the moved pointer from this one; the button stays
        // held, so it cannot signal arrival.
        var pointer = Last().Pointer;
        // The pointer is now 100 pixels straight below the origin (640, 360), hence an aim of (0,
        // -1).
        Send("mousemove --window {window} 640 460", f => f.Pointer != pointer);
        Assert.Equal(new Vector2(0f, -1f), Last().Fire);
        var before = _frames.Count;
        Send("mouseup 3", f => !f.RightButton);

        // Looks at every frame since the button went up, not just the last: exactly one may report
        // the release, and it must still carry the final aim although the stick's value is back at
        // zero.
        var releases = _frames.Skip(before).Where(frame => frame.Released).ToList();
        Assert.Equal([new Vector2(0f, -1f)], releases.Select(frame => frame.Direction));
        Assert.Equal(Vector2.Zero, Last().Fire);
    }

    private Sample Last() => _frames[^1];

    private void Open()
    {
        _backend = new DesktopBackend(new DesktopOptions());
        _host = new EngineHost(new HostOptions { ManualClock = true, DataPath = _folder }, _backend);

        // Read where game code reads: inside the frame, after the backend has fed it.
        PlayerLoop.Register(FrameStage.Simulation, () =>
        {
            var fire = EngineInput.fireStick;
            // Only these three keys are sampled, so the SetEquals checks ignore the rest of the
            // keyboard.
            var keys = new HashSet<Key>(new[] { Key.D, Key.W, Key.LeftArrow }.Where(EngineInput.GetKey));
            _frames.Add(new Sample(EngineInput.moveStick.value, fire.value, fire.released, fire.direction, keys, EngineInput.GetMouseButton(MouseButton.Right), EngineInput.mousePosition));
        });
        _host.RunFrames(3);
        _window = Xdotool("search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Throng$").StandardOutput.ReadToEnd().Trim().Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(_window), "xdotool found no window titled Throng");
    }

    /// <summary>Runs one xdotool command line, pumping frames while it runs and until a frame shows <paramref name="arrived"/>.</summary>
    private void Send(string commandLine, Func<Sample, bool> arrived)
    {
        using var xdotool = Xdotool(commandLine.Replace("{window}", _window, StringComparison.Ordinal).Split(' '));
        // The window lives in this process, so frames must keep running while xdotool waits on it,
        // as windowfocus --sync does.
        for (var frames = 0; !xdotool.HasExited && frames < FrameLimit; frames++)
        {
            _host!.RunFrames(1);
        }

        Assert.True(xdotool.HasExited && xdotool.ExitCode == 0, $"xdotool failed: {commandLine}: {xdotool.StandardError.ReadToEnd()}");
        // xdotool's exit does not prove that a frame has read the input, hence the second wait.
        for (var frames = 0; !arrived(Last()); frames++)
        {
            Assert.True(frames < FrameLimit, $"the input of \"{commandLine}\" did not arrive in {FrameLimit} frames");
            _host!.RunFrames(1);
        }
    }

    private static Process Xdotool(params string[] arguments) =>
        Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;

    private sealed record Sample(Vector2 Move, Vector2 Fire, bool Released, Vector2 Direction, HashSet<Key> Keys, bool RightButton, Vector2 Pointer);
}
