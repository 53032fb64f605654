/*
 * Builds the settings window alone on a canvas, without the menu scene, and works its controls
 * directly. Open returns the window with its SettingsView, and most tests then run a frame so that
 * the view can wire its controls before they are read. Setting a control's value or calling a Next
 * method makes the change, which is checked in the running system, in Preferences or in a store
 * opened afresh from the folder. Tests of the volumes also need a manager from
 * SoundManagerTemplate.Create.
 */
using Throng.Engine.Input;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Combat.Bots;
using Throng.Game.Core;
using Throng.Game.Frontend.Settings;
using Throng.Game.Progress;
using Throng.Game.Sound;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;
using Throng.Game.Views;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Game.Tests.Frontend;

public sealed class SettingsViewTests : GameTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own App with a fresh
    /// TaskManager as its ITaskSystem.
    /// </summary>
    public SettingsViewTests() =>
        new App([new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager()))]).Initialize(false);

    [Fact]
    public void AViewOpenedBeforeTheSoundManagerWaitsThenShowsAFreshInstallationsVolumes()
    {
        var (window, view) = Open();
        Host.RunFrames(3);
        Assert.False(view.VolumesWired);

        // Three frames without a manager left the volumes unwired; one frame after it appears must
        // be enough.
        SoundManagerTemplate.Create();
        Host.RunFrames(1);

        Assert.True(view.VolumesWired);
        Assert.Equal(SoundManagerTemplate.DefaultMusicVolume, view._musicVolume!.value);
        Assert.Equal(SoundManagerTemplate.DefaultSoundVolume, view._soundVolume!.value);

        // Showing the stored values wrote nothing back.
        Assert.False(Preferences.HasKey(GetOrPush.MusicVolumeKey));
        Assert.True(window.isOpen);
    }

    [Fact]
    public void MovingASliderSetsTheManagersVolumeAndStoresIt()
    {
        var manager = SoundManagerTemplate.Create();
        var (_, view) = Open();
        Host.RunFrames(1);

        view._musicVolume!.value = 0.2f;
        view._soundVolume!.value = 0.7f;

        // No frame runs between moving the sliders and these checks, so the change has to reach
        // the manager and the preferences at once.
        Assert.Equal(0.2f, manager._musicSource!.volume);
        Assert.Equal(0.7f, manager._sources[0].volume);
        Assert.Equal(0.2f, Preferences.GetFloat(GetOrPush.MusicVolumeKey));
        Assert.Equal(0.7f, Preferences.GetFloat(GetOrPush.SoundVolumeKey));
    }

    [Fact]
    public void TheLanguageArrowsWrapBothWaysAndTheChoiceIsKept()
    {
        var (_, view) = Open();
        var languages = view.Languages;
        Assert.Equal(["English", "Русский"], languages);
        LocalizationManager.CurrentLanguage = languages[0];

        // A step back from index 0 wraps to the last language, and the step forward below wraps to
        // 0 again.
        view.NextLanguage(false);
        Assert.Equal(languages[^1], LocalizationManager.CurrentLanguage);
        Assert.Equal(languages[^1], view._languageLabel!.text);
        // CurrentLanguage gives the language's own name here, while the stored value is its code.
        Assert.Equal("ru", Preferences.GetString(LocalizationManager.LanguageKey));

        view.NextLanguage(true);
        Assert.Equal(languages[0], LocalizationManager.CurrentLanguage);
        Assert.Equal(0, view.CurrentIndex);
    }

    [Fact]
    public void TheFrameRateArrowsGoThroughThirtySixtyAndTheScreenPacingTheWindowAndKeepingTheChoiceAtOnce()
    {
        Screen.refreshRate = 144;
        var (_, view) = Open();
        Host.RunFrames(1);
        Assert.Equal("60", view._frameRateLabel!.text);

        view.NextFrameRate(true);
        Assert.Equal(("Screen (144)", 144), (view._frameRateLabel.text, Application.EffectiveWindowFrameRate));
        // The stored value is the DisplayFrameRate marker and not 144, so the choice stays tied to
        // the screen. The default of -1 would show a key that was not saved.
        Assert.Equal(GetOrPush.DisplayFrameRate, PreferenceStore.InFolder(Folder.Path).GetInt(GetOrPush.FrameRateKey, -1));

        view.NextFrameRate(true);
        Assert.Equal(("30", 30), (view._frameRateLabel.text, Application.EffectiveWindowFrameRate));
        Assert.Equal(30, PreferenceStore.InFolder(Folder.Path).GetInt(GetOrPush.FrameRateKey, -1));

        // Going back from 30 wraps to the screen's rate. The language change after it must rewrite
        // the label while the choice stays the same.
        view.NextFrameRate(false);
        view.NextLanguage(true);
        Assert.Equal("Экран (144)", view._frameRateLabel.text);
        // With a refresh rate of 0 there is no number to show, so the brackets are dropped.
        Screen.refreshRate = 0;
        Assert.Equal("Экран", SettingsView.FrameRateText(GetOrPush.DisplayFrameRate));
    }

    [Fact]
    public void TheDifficultyArrowsStepStopAtTheEndsAndTheChoiceIsKept()
    {
        // The labels are compared as English words, so the language is fixed before the window is
        // built.
        LocalizationManager.CurrentLanguage = "en";
        var (_, view) = Open();
        Host.RunFrames(1);
        var seen = new List<string> { view._difficultyLabel!.target!.text };

        view.NextDifficulty(true);
        seen.Add(view._difficultyLabel.target!.text);
        // Already at Hard, this step must change nothing. Of the three steps back, the first gives
        // Normal, the second Easy, and the third stays on Easy.
        view.NextDifficulty(true);
        seen.Add(Preferences.GetString(BotsContent.DifficultyKey));
        view.NextDifficulty(false);
        view.NextDifficulty(false);
        view.NextDifficulty(false);
        seen.Add(view._difficultyLabel.target!.text);

        Assert.Equal(["Normal", "Hard", "hard", "Easy"], seen);
        Assert.Equal(Difficulty.Easy, BotsContent.Difficulty);
    }

    [Theory]
    [InlineData(0, SettingsView.LowQualityLevel, false)]
    [InlineData(1, SettingsView.HighQualityLevel, true)]
    public void TheStoredQualityIsShownAndActiveAndTheSwitchChangesBoth(int stored, string level, bool isOn)
    {
        Preferences.SetInt(GetOrPush.HighQualityKey, stored);
        var (_, view) = Open();
        Host.RunFrames(1);
        Assert.Equal(level, QualitySettings.current.name);
        Assert.Equal(isOn, view._highQualityToggle!.isOn);

        view._highQualityToggle.isOn = !isOn;

        Assert.Equal(isOn ? 0 : 1, Preferences.GetInt(GetOrPush.HighQualityKey));
        Assert.NotEqual(level, QualitySettings.current.name);
        // The stored value and the active quality are checked at once, but the SwitchUI beside the
        // toggle is given thirty frames to follow.
        Host.RunFrames(30);
        Assert.Equal(!isOn, view._highQualityToggle.GetComponent<SwitchUI>()!.Status);
    }

    [Fact]
    public void TheQualitySwitchIsOnTheDiskAtOnceAndTheVolumesOnceTheWindowCloses()
    {
        SoundManagerTemplate.Create();
        var (window, view) = Open();
        Host.RunFrames(1);

        view._highQualityToggle!.isOn = !view._highQualityToggle.isOn;
        // The expected number follows the flipped toggle, so the test holds for either starting
        // quality; -1 would mean nothing was saved.
        Assert.Equal(view._highQualityToggle.isOn ? 1 : 0, PreferenceStore.InFolder(Folder.Path).GetInt(GetOrPush.HighQualityKey, -1));

        view._musicVolume!.value = 0.2f;
        view._soundVolume!.value = 0.7f;
        window.Close();

        // Opened after the close, so it holds what closing the window left on the disk.
        var kept = PreferenceStore.InFolder(Folder.Path);
        Assert.Equal((0.2f, 0.7f), (kept.GetFloat(GetOrPush.MusicVolumeKey), kept.GetFloat(GetOrPush.SoundVolumeKey)));
    }

    [Fact]
    public void OnTheDesktopTheGameServicesSwitchIsShownOffAndCannotBeUsed()
    {
        var (_, view) = Open();
        Host.RunFrames(1);
        var toggle = view._gameServiceLogIn!;

        // The switch stays visible but off, and it cannot be operated.
        Assert.True(toggle.gameObject.activeInHierarchy);
        Assert.False(toggle.isOn);
        Assert.False(toggle.IsInteractable());
    }

    [Fact]
    public void SwitchingGameServicesOffLocksTheSwitchForTwoSeconds()
    {
        var (_, view) = Open();
        Host.RunFrames(1);
        var toggle = view._gameServiceLogIn!;
        // The desktop leaves this switch unusable, so the test enables it by hand. It is turned on
        // without notifying, so no sign-in starts and the later change to off is the first one the
        // view hears of.
        toggle.interactable = true;
        toggle.SetIsOnWithoutNotify(true);

        var start = Time.time;
        toggle.isOn = false;
        Assert.False(toggle.interactable);
        // Ends 0.05 s early so that no check falls on the boundary: a lock of 2 s is checked up to
        // about 1.95 s, and the six frames below carry the time past it.
        while (Time.time < start + SettingsView.GameServiceLockSeconds - 0.05f)
        {
            Host.RunFrames(1);
            Assert.False(toggle.interactable);
        }

        Host.RunFrames(6);
        Assert.True(toggle.interactable);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void ASignInThatFailsGivesTheSwitchBackOffAndUsable()
    {
        var (_, view) = Open();
        Host.RunFrames(1);
        var toggle = view._gameServiceLogIn!;
        toggle.interactable = true;

        toggle.isOn = true;
        // The switch locks in the same call that starts the sign-in, before any frame runs.
        Assert.False(toggle.interactable);

        // The desktop's stand-in reports the failure after a yield, which comes back to the main thread within the next frame.
        Host.RunFrames(1);

        Assert.True(toggle.interactable);
        Assert.False(toggle.isOn);
        Host.RunFrames(30);
        Assert.False(view._gameServiceSwitch!.Status);
    }

    [Fact]
    public void TheKeyboardAloneReachesTheMusicVolumeAndEscapeClosesTheWindow()
    {
        var manager = SoundManagerTemplate.Create();
        // Tab moves the selection through the current EventSystem, and the window alone does not
        // bring one.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var (window, view) = Open();
        Host.RunFrames(1);

        Press(Key.Tab);
        Assert.Same(view._musicVolume, EventSystem.current!.currentSelected);
        Press(Key.RightArrow);
        // One press of the arrow adds 0.1; the tolerance covers float rounding.
        Assert.Equal(SoundManagerTemplate.DefaultMusicVolume + 0.1f, manager.MusicVolume, 0.001f);

        Press(Key.Escape);
        Assert.False(window.isOpen);
    }

    [Fact]
    public void TheCloseButtonClosesTheWindowWithAClick()
    {
        var manager = SoundManagerTemplate.Create();
        var (window, _) = Open();

        var close = window.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Close");
        close.onClick.Invoke();

        Assert.False(window.isOpen);
        // The click queued one sound. No frame has run since, so it is still counted in the queue.
        Assert.Equal(1, manager.QueuedCount);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that each call counts as a
    /// separate press.
    /// </summary>
    private void Press(Key key)
    {
        EngineInput.State.SetKey(key, true);
        Host.RunFrames(1);
        EngineInput.State.SetKey(key, false);
        Host.RunFrames(1);
    }

    private static (Window Window, SettingsView View) Open()
    {
        var canvas = UiFactory.Canvas("Menu");
        var window = SettingsTemplate.Build(canvas.transform);
        // The template must come back closed, or the call to Open below would prove nothing. No
        // frame is run here; callers do that when they need the controls wired.
        Assert.False(window.isOpen);
        window.Open();
        return (window, window.GetComponent<SettingsView>()!);
    }
}
