using Throng.Engine.Hosting;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.DevTools;

namespace Throng.Game.Tests.DevTools;

public sealed class UiGallerySceneTests : IDisposable
{
    private readonly TempDataFolder _folder = new();
    private readonly CapturingLogSink _log = new();
    private EngineHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        Log.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void TheGalleryBuildsCleanlyAndFollowsTheLanguage()
    {
        _host = new HostBuilder().WithScene(UiGalleryScene.Name, UiGalleryScene.Build).Build();
        Log.AddSink(_log);
        _host.RunFrames(30);
        var play = Label("Play");
        var english = play.text;

        LocalizationManager.CurrentLanguage = "ru";
        _host.RunFrames(1);

        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Warnings);
        Assert.False(string.IsNullOrWhiteSpace(english));
        Assert.NotEqual(english, play.text);
        Assert.Equal(LocalizationManager.GetTranslation("MainScreen/PLAY_BTN"), play.text);
        Assert.True(Canvas.activeCanvases[0].drawItems.Length > 40, "every control is in the draw list");
    }

    private static Text Label(string buttonName) =>
        GameObject.Find(buttonName)!.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
}
