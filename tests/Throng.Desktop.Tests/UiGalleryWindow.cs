using System.Diagnostics;
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using Throng.Game.DevTools;

namespace Throng.Desktop.Tests;

/// <summary>
/// The interface gallery in a real window, driven frame by frame from the test, with real X
/// input sent into the display by xdotool and the window's pixels read back from the display.
/// </summary>
public sealed class UiGalleryWindow : IDisposable
{
    public const int FrameLimit = 3000;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-ui-").FullName;
    private readonly DesktopBackend _backend;
    private readonly EngineHost _host;
    private readonly string _windowId;

    public UiGalleryWindow()
    {
        _backend = new DesktopBackend(new DesktopOptions());
        _host = new EngineHost(new HostOptions { ManualClock = true, DataPath = _folder }, _backend);
        SceneManager.Register(new SceneDefinition(0, UiGalleryScene.Name, UiGalleryScene.Build));
        SceneManager.LoadSceneImmediate(UiGalleryScene.Name);
        _windowId = Xdotool("search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Throng$").StandardOutput.ReadToEnd().Trim().Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(_windowId), "xdotool found no window titled Throng");
    }

    public RenderStats Stats => _backend.Stats;

    public void Pump(int frames) => _host.RunFrames(frames);

    /// <summary>
    /// Runs xdotool command lines against the window (<c>{window}</c> stands for its id), one
    /// child process after another, pumping frames while each runs and
    /// <paramref name="settleFrames"/> after, so the game sees every event. Gives up after
    /// <see cref="FrameLimit"/> frames per command line.
    /// </summary>
    public void Send(int settleFrames, params string[] commandLines)
    {
        foreach (var commandLine in commandLines)
        {
            using var xdotool = Xdotool(commandLine.Replace("{window}", _windowId, StringComparison.Ordinal).Split(' '));
            var frames = 0;
            while (!xdotool.HasExited && frames++ < FrameLimit)
            {
                _host.RunFrames(1);
            }

            Assert.True(xdotool.HasExited, $"xdotool still running after {FrameLimit} frames: {commandLine}");
            Assert.True(xdotool.ExitCode == 0, $"xdotool failed: {xdotool.StandardError.ReadToEnd()}");
            _host.RunFrames(settleFrames);
        }
    }

    /// <summary>
    /// Sends <paramref name="down"/>, pumps frames until the engine's input says <paramref name="held"/>,
    /// sends <paramref name="up"/> and pumps until it no longer does, then <paramref name="settleFrames"/>
    /// more: a press that lasts as long as the game needs to see it, whatever a frame takes.
    /// </summary>
    public void Press(string down, string up, Func<bool> held, int settleFrames)
    {
        Send(0, down);
        PumpUntil(held, down);
        Send(0, up);
        PumpUntil(() => !held(), up);
        _host.RunFrames(settleFrames);
    }

    private void PumpUntil(Func<bool> seen, string after)
    {
        for (var frames = 0; !seen(); frames++)
        {
            Assert.True(frames < FrameLimit, $"the game did not see \"{after}\" in {FrameLimit} frames");
            _host.RunFrames(1);
        }
    }

    /// <summary>The window as the display shows it, cut to <paramref name="area"/>.</summary>
    public Picture Capture(string name, Rectangle area)
    {
        var path = Path.Combine(_folder, name + ".png");
        using (var import = Process.Start(new ProcessStartInfo("import", ["-window", _windowId, path]) { RedirectStandardError = true })!)
        {
            if (!import.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                import.Kill();
                Assert.Fail("import did not finish reading the window");
            }

            Assert.True(import.ExitCode == 0, $"import could not read the window: {import.StandardError.ReadToEnd()}");
        }

        return UiPictureCrop.Load(path, area);
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticState.ResetAll();
        try
        {
            if (Environment.GetEnvironmentVariable("KEEP") == null)
                Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    private static Process Xdotool(params string[] arguments) =>
        Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
}
