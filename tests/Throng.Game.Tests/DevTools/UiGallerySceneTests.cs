/*
 * Runs the gallery of controls in a host of its own for 30 frames, then switches the language and
 * checks that a label already on screen follows. The host sits in a field so that Dispose can shut
 * it down before the base class does its own clean-up.
 */
using Throng.Engine.Hosting;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.DevTools;

namespace Throng.Game.Tests.DevTools;

public sealed class UiGallerySceneTests : CleanStateTest
{
    private EngineHost? _host;

    public override void Dispose()
    {
        _host?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheGalleryBuildsCleanlyAndFollowsTheLanguage()
    {
        _host = BuildHost(new HostBuilder().WithScene(UiGalleryScene.Name, UiGalleryScene.Build));
        _host.RunFrames(30);
        var play = Label("Play");
        var english = play.text;

        // The English text was taken as a string beforehand, so the same component can be compared
        // with it one frame later.
        LocalizationManager.CurrentLanguage = "ru";
        _host.RunFrames(1);

        Assert.Empty(LogSink.Errors);
        Assert.Empty(LogSink.Warnings);
        Assert.False(string.IsNullOrWhiteSpace(english));
        Assert.NotEqual(english, play.text);
        Assert.Equal(LocalizationManager.GetTranslation("MainScreen/PLAY_BTN"), play.text);
        Assert.True(Canvas.activeCanvases[0].drawItems.Length > 40, "every control is in the draw list");
    }

    private static Text Label(string buttonName) =>
        GameObject.Find(buttonName)!.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
}
