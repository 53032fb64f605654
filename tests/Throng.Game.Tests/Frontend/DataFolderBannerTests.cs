/*
 * Makes a preference save fail and checks that the data folder banner then appears, names the file
 * that could not be written and outlives a scene change.
 */
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Frontend;
using Throng.Game.Progress;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Frontend;

public sealed class DataFolderBannerTests : GameTestBase
{
    [Fact]
    public void TheBannerAppearsOnceASaveIsRefusedAndStaysThroughTheNextScene()
    {
        SceneManager.Register(1, "next", _ => new GameObject("next"));
        var banner = DataFolderBanner.Install();
        // A save that works comes first, which shows that the banner stays hidden until one is
        // refused.
        GetOrPush.BestScore = 10;
        GetOrPush.ForceSave();
        Host.RunFrames(2);
        Assert.False(banner.IsShown);

        // A folder where the preferences file should be: the save's rename is refused, root or not.
        Directory.CreateDirectory(Folder.File("elsewhere/" + PreferenceStore.FileName));
        // Points the preferences at the blocked folder, so the next forced save is the one that
        // fails.
        Preferences.Use(PreferenceStore.InFolder(Folder.File("elsewhere")));
        GetOrPush.BestScore = 20;
        GetOrPush.ForceSave();
        Host.RunFrames(1);
        // The banner is checked only after this load, so it has to survive the scene that was
        // active when the save failed.
        SceneManager.LoadSceneImmediate("next");
        Host.RunFrames(1);

        Assert.True(banner.IsShown);
        Assert.StartsWith($"cannot write \"{Folder.File("elsewhere/" + PreferenceStore.FileName)}\"", banner._problem!.text, StringComparison.Ordinal);
        Assert.Equal("Your progress is not being saved: the data folder cannot be written.", banner._strip!.transform.Find("Message")!.GetComponent<Text>()!.text);
    }
}
