using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

/// <summary>The game as its own process, the way a player starts it: signals and a display that is not there.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("throng-process-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void SigtermQuitsTheNormalWaySoPreferencesAreSaved()
    {
        using var game = GameProcess.Start(_folder, "--headless", "--report");

        // The first frames open the preference store; a run that never opened it has nothing to save.
        var started = game.WaitForLog("FirebaseModule:: CompleteInitialize");
        game.WaitForFrame(started.Frame + 1);
        var report = game.Quit()!;

        Assert.True(File.Exists(Path.Combine(game.Data, "prefs.json")), "preferences were not saved");

        // The report is written only once the frame loop has ended of itself.
        Assert.True(report["frames"]!.GetValue<int>() > started.Frame, report.ToJsonString());
    }

    [Fact]
    public void ADisplayThatDoesNotAnswerIsTheNoDisplayLineNotACrash()
    {
        // A display number no X server on a test machine uses.
        using var game = GameProcess.RunOn(":4817", _folder, "--frames", "2");

        Assert.Equal(1, game.WaitForExit());
        Assert.Empty(game.Output());
        Assert.Equal("Throng: no display found. Run with --headless, or put `xvfb-run -a` in front of the command.", game.Log.Trim());
    }

    [SilentMachineFact]
    public void WithoutASoundCardTheGameRunsSilentAndSaysSoInOneLine()
    {
        using var game = GameProcess.Run(_folder, "--frames", "90", "--report");
        var report = game.Report()!;

        // The sound library's own chatter goes straight to the terminal, so it is looked for here too.
        var lines = game.Log.Split('\n', StringSplitOptions.TrimEntries);
        var aboutSound = lines.Where(line => line.Contains("audio", StringComparison.OrdinalIgnoreCase) || line.Contains("sound", StringComparison.OrdinalIgnoreCase) || line.Contains("ALSA", StringComparison.Ordinal));
        Assert.Equal([RaylibAudioDevice.NoDeviceMessage], aboutSound);
        var render = report["render"]!;
        Assert.Equal("silent", render["audio"]!.GetValue<string>());
        Assert.Equal(90, render["framesDrawn"]!.GetValue<int>());
    }
}
