using System.Text.Json.Nodes;
using Throng.Engine;

namespace Throng.Game.Tests;

public sealed class LauncherTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("throng-test-").FullName;

    public void Dispose()
    {
        StaticState.ResetAll();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void AHeadlessRunReportsFramesScenesAndModules()
    {
        var (code, output, _) = Run(120);

        Assert.Equal(0, code);
        var report = JsonNode.Parse(output)!.AsObject();
        Assert.Equal(120, report["frames"]!.GetValue<int>());
        Assert.Equal(2.0, report["seconds"]!.GetValue<double>(), 3);
        Assert.Equal("Startup", report["scenes"]![0]!.GetValue<string>());
        var tasks = report["modules"]!.AsArray().Single(m => m!["interface"]!.GetValue<string>() == "ITaskSystem")!;
        Assert.Equal("TaskManager", tasks["module"]!.GetValue<string>());
        Assert.Equal(10, tasks["status"]!.GetValue<int>());
        Assert.True(File.Exists(Path.Combine(_data, "logs", "throng.log")));
    }

    [Fact]
    public void AMalformedRecordEndsWithOneLineAndAnErrorCode()
    {
        var content = Path.Combine(_data, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "app.json"), "{ \"_constructors\": [");

        var (code, output, errors) = Run(5, content);

        Assert.Equal(1, code);
        Assert.Empty(output);
        var last = errors.Trim().Split('\n')[^1];
        Assert.StartsWith("Throng: cannot start: Content/app.json is malformed", last);
        Assert.DoesNotContain("   at ", errors);
    }

    private (int Code, string Output, string Errors) Run(int frames, string? contentRoot = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions { Headless = true, Frames = frames, Report = true, DataDir = _data, ContentRoot = contentRoot };
        var code = GameLauncher.Run(options, output, errors);
        return (code, output.ToString().Trim(), errors.ToString());
    }
}
