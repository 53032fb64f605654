using System.Text.Json;
using Throng.Engine.Platform;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Online;

public sealed class FirebaseModuleTests : GameTestBase
{
    private static readonly string[] _startLines =
    [
        "FirebaseModule:: BeginInitialize...",
        "FirebaseModule:: SubModulesInitialize...",
        "FirebaseModule:: CompleteInitialize",
    ];

    private readonly RecordingRemoteConfig _service = new();

    [Fact]
    public void Events_sent_before_the_check_answers_reach_the_service_afterwards_in_order()
    {
        var module = Start();
        Assert.Equal(AnalyticStatus.Wait, module.AnalyticStatus);
        module.SendEvent("first", [AnalyticsParameter.Of("n", 1L)]);
        module.SendEvent("second", []);
        ServiceClients.Analytics.FlushAll();
        Assert.Empty(ServiceEvents());

        Host.RunFrames(3);
        module.SendEvent("third", []);
        ServiceClients.Analytics.FlushAll();

        Assert.Equal(AnalyticStatus.Ready, module.AnalyticStatus);
        Assert.Equal(["first", "second", "third"], ServiceEvents());
        Assert.Equal(0, module.WaitingEvents);
        AssertCompletedWithStartLines(module);
    }

    [Fact]
    public void With_services_unavailable_events_never_arrive_and_nothing_fails()
    {
        ServiceSettings.ServicesUnavailable = true;
        var module = Start();
        module.SendEvent("queued", []);

        Host.RunFrames(3);
        module.SendEvent("after", []);
        ServiceClients.Analytics.FlushAll();

        Assert.Equal(AnalyticStatus.Failed, module.AnalyticStatus);
        Assert.Empty(ServiceEvents());
        Assert.Equal(0, module.WaitingEvents);
        Assert.Empty(LogSink.Errors);
        Assert.True(module.Configs.IsEnable);
        AssertCompletedWithStartLines(module);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_failing_configuration_still_completes_the_module(bool fetchThrows, bool errorLogged)
    {
        _service.FetchSucceeds = false;
        _service.FetchFailure = fetchThrows ? new HttpRequestException("connection refused") : null;
        var module = Start();

        Host.RunFrames(3);

        Assert.False(module.Configs.IsEnable);
        Assert.DoesNotContain("Activate", _service.Calls);
        Assert.Equal(errorLogged, LogSink.Errors.Any(e => e.Contains("connection refused", StringComparison.Ordinal)));
        AssertCompletedWithStartLines(module);
    }

    [Fact]
    public void A_reply_on_a_pool_thread_is_acted_on_from_the_main_thread()
    {
        _service.ReplyDelay = TimeSpan.FromMilliseconds(30);
        var module = Start();

        // Bounded: the reply is a short timer, the frames merely give it a chance to come back.
        for (var i = 0; i < 400 && !module.CompareStatus(ModuleStatus.CompleteInitialize); i++)
        {
            Host.RunFrames(1);
            Thread.Sleep(5);
        }

        Assert.True(module.Configs.IsEnable);
        Assert.Equal(Environment.CurrentManagedThreadId, _service.ActivatedOnThread);
        AssertCompletedWithStartLines(module);
    }

    [Fact]
    public void With_configuration_switched_off_the_module_completes_without_touching_the_service()
    {
        var module = Start(enableConfigs: false);

        Host.RunFrames(2);

        Assert.Empty(_service.Calls);
        Assert.False(module.Configs.IsEnable);
        AssertCompletedWithStartLines(module);
    }

    private FirebaseModule Start(bool enableConfigs = true)
    {
        AsInAFrame();
        var module = new FirebaseModule(new FirebaseConfigs(_service), enableConfigs);
        var app = new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IFirebaseModule), new DefaultConstructor(module)),
        ]);
        app.Initialize(false);
        Assert.Equal(ModuleStatus.Enable | ModuleStatus.ProcessingInitialize, module.Status);
        return module;
    }

    private void AssertCompletedWithStartLines(FirebaseModule module)
    {
        Assert.Equal(ModuleStatus.Enable | ModuleStatus.CompleteInitialize, module.Status);
        Assert.Equal(_startLines, LogSink.Messages.Where(m => m.StartsWith("FirebaseModule:: ", StringComparison.Ordinal) && _startLines.Contains(m)));
    }

    private string[] ServiceEvents()
    {
        var path = ServiceClients.Analytics.AnalyticsService.Path;
        Assert.StartsWith(Folder.Path, path, StringComparison.Ordinal);
        return File.Exists(path)
            ? [.. File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!)]
            : [];
    }
}
