/*
 * Runs the analytics module inside a small registry and checks what ends up in the files of its
 * three sinks. Events are begun and pushed through the module, flushed to disk, and then read back
 * as short text that names each event and its parameters.
 */
using System.Text.Json;
using Throng.Engine.Platform;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Online;

public sealed class AnalyticsModuleTests : GameTestBase
{
    [Fact]
    public void Each_begun_event_reaches_the_sinks_with_only_its_own_parameters()
    {
        var module = new AnalyticsModule();
        new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IFirebaseModule), new DefaultConstructor(new FirebaseModule(new FirebaseConfigs(new RecordingRemoteConfig()), enableConfigs: true))),
            new ModuleConstructorInfo(typeof(IAnalyticsModule), new DefaultConstructor(module)),
        ]).Initialize(false);
        Host.RunFrames(3); // the service module holds events back until its check has answered

        // The three events carry different parameters, the last one none, so anything left over
        // from an earlier event would show up in a later line.
        module.BeginEvent().AddParam("skin", "Ninja").AddParam("level", 3).Push("play");
        module.BeginEvent().AddParam("score", 12).Push("complete_match");
        module.BeginEvent().Push("match_to_home");
        // The files are read directly below, so buffered events must be written out first.
        ServiceClients.Analytics.FlushAll();

        string[] expected = ["play(skin,level)", "complete_match(score)", "match_to_home()"];
        Assert.Equal(expected, Events(ServiceClients.Analytics.AttributionService));
        Assert.Equal(expected, Events(ServiceClients.Analytics.EngineAnalytics));
        Assert.Equal(expected, Events(ServiceClients.Analytics.AnalyticsService));
        Assert.Empty(LogSink.Errors);
    }

    private string[] Events(AnalyticsSink sink)
    {
        // Ensures that the sink writes under this test's own folder before its file is read.
        Assert.StartsWith(Folder.Path, sink.Path, StringComparison.Ordinal);
        return [.. File.ReadAllLines(sink.Path).Select(Describe)];
    }

    /// <summary>
    /// Keeps names and drops values: an event "play" with parameters skin and level becomes
    /// "play(skin,level)".
    /// </summary>
    private static string Describe(string line)
    {
        var root = JsonDocument.Parse(line).RootElement;
        var names = root.GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("name").GetString());
        return $"{root.GetProperty("event").GetString()}({string.Join(",", names)})";
    }
}
