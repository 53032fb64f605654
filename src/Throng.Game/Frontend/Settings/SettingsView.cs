using System.Collections;
using System.Globalization;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using Throng.Game.Combat.Bots;
using Throng.Game.Progress;
using Throng.Game.Sound;
using Throng.Game.Tasks;
using Throng.Game.Views;

namespace Throng.Game.Frontend.Settings;

/// <summary>
/// The settings window's logic: the two volumes, the quality switch, the language and frame-rate
/// arrows and the game-services sign-in. Every control is wired only once its value has been set
/// from what is stored, so opening the view never writes anything back. What the player changes
/// reaches the disk: the quality switch and the frame rate at once, the volumes when the window
/// closes (the language keeps itself).
/// </summary>
public sealed class SettingsView : Behaviour
{
    public const float GameServiceLockSeconds = 2f;
    public const string LowQualityLevel = "Low";
    public const string HighQualityLevel = "High";

    internal Slider? _musicVolume;
    internal Slider? _soundVolume;
    internal Toggle? _gameServiceLogIn;
    internal SwitchUI? _gameServiceSwitch;
    internal string _lowQuality = LowQualityLevel;
    internal string _highQuality = HighQualityLevel;
    internal Toggle? _highQualityToggle;
    internal LocalizedLabel? _difficultyLabel;
    internal Text? _languageLabel;
    internal Text? _frameRateLabel;

    private readonly Action<string> _onSignedIn;
    private readonly Action _onSignInFailed;
    private List<string> _languages = [];
    private int _currentIndex;
    private bool _signInWired;

    public SettingsView()
    {
        _onSignedIn = _ => SignInFinished(true);
        _onSignInFailed = () => SignInFinished(false);
    }

    public IReadOnlyList<string> Languages => _languages;

    public int CurrentIndex => _currentIndex;

    /// <summary>Whether the view has wired its volume sliders (it waits for the sound manager).</summary>
    public bool VolumesWired { get; private set; }

    /// <summary>Makes the stored choice (or, before the player has made one, the device's default) the active level.</summary>
    public static void ApplyStoredQuality() => Activate(GetOrPush.HighQuality ? HighQualityLevel : LowQualityLevel);

    /// <summary>Paces the window at the stored frame rate; a headless run's fixed step does not change.</summary>
    public static void ApplyStoredFrameRate() => Application.windowFrameRate = GetOrPush.FrameRate;

    /// <summary>What the frame-rate row shows for <paramref name="rate"/>: the number, or the display's word and refresh rate.</summary>
    public static string FrameRateText(int rate)
    {
        if (rate != GetOrPush.DisplayFrameRate)
        {
            return rate.ToString(CultureInfo.InvariantCulture);
        }

        var display = LocalizationManager.GetTranslation("Settings/FRAME_RATE_DISPLAY");
        return Screen.refreshRate > 0 ? string.Create(CultureInfo.InvariantCulture, $"{display} ({Screen.refreshRate})") : display;
    }

    public void ChangeGraphicsQuality(bool highQuality)
    {
        GetOrPush.HighQuality = highQuality;
        Activate(highQuality ? _highQuality : _lowQuality);
    }

    public void OnGameServiceStatusChange(bool value)
    {
        if (_gameServiceLogIn == null)
        {
            return;
        }

        // Locked so that the player can't flip the switch again while a request is under way.
        // After a sign-in request SignInFinished unlocks it when the outcome arrives; after a
        // sign-out the timer does, GameServiceLockSeconds later.
        _gameServiceLogIn.interactable = false;
        if (value)
        {
            _ = GameServices.Authenticate();
            return;
        }

        new TimerTask(GameServiceLockSeconds, () => _gameServiceLogIn.interactable = true).Start();
        GameServices.SignOut();
    }

    public void OnChangeSoundVolume(float volume)
    {
        // With no sound manager the change is dropped, not kept for later. StartRoutine attaches
        // the volume handlers only after one has appeared.
        if (SoundManager.Instance != null)
        {
            SoundManager.Instance.SoundVolume = volume;
        }
    }

    public void OnChangeMusicVolume(float volume)
    {
        if (SoundManager.Instance != null)
        {
            SoundManager.Instance.MusicVolume = volume;
        }
    }

    public void NextLanguage(bool isRight)
    {
        if (_languages.Count == 0)
        {
            return;
        }

        _currentIndex = isRight
            ? (_currentIndex + 1) % _languages.Count
            : (_currentIndex - 1 + _languages.Count) % _languages.Count;
        LocalizationManager.CurrentLanguage = _languages[_currentIndex];
        ShowLanguage();
        ShowFrameRate();
    }

    public void NextFrameRate(bool isRight)
    {
        var rates = GetOrPush.FrameRates;
        var index = Math.Max(0, IndexOf(rates, GetOrPush.FrameRate));
        index = isRight ? (index + 1) % rates.Count : (index - 1 + rates.Count) % rates.Count;
        GetOrPush.FrameRate = rates[index];
        GetOrPush.ForceSave();
        ApplyStoredFrameRate();
        ShowFrameRate();
    }

    /// <summary>The localisation term of a difficulty's name.</summary>
    public static string DifficultyTerm(Difficulty difficulty) => "Settings/DIFFICULTY_" + difficulty.ToString().ToUpperInvariant();

    /// <summary>One step easier or harder, stopping at the ends; kept at once, for the next match.</summary>
    public void NextDifficulty(bool harder)
    {
        var next = (int)BotsContent.Difficulty + (harder ? 1 : -1);
        BotsContent.Difficulty = (Difficulty)Math.Clamp(next, (int)Difficulty.Easy, (int)Difficulty.Hard);
        if (_difficultyLabel != null)
        {
            _difficultyLabel.term = DifficultyTerm(BotsContent.Difficulty);
        }
    }

    public void OnGameServiceLogin() => SignInFinished(true);

    public void OnGameServiceLogout() => SignInFinished(false);

    protected override void Awake()
    {
        _languages = LocalizationManager.GetAllLanguages();
        _currentIndex = Math.Max(0, _languages.IndexOf(LocalizationManager.CurrentLanguage));
        ShowLanguage();
        ShowFrameRate();
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    // A slider sends a value every frame of a drag, so the volumes are kept when the window
    // closes rather than written to the disk at every step.
    protected override void OnDisable() => GetOrPush.ForceSave();

    protected override void OnDestroy()
    {
        // Set only where StartRoutine subscribes, so a view destroyed before that, or one without
        // the toggle, has nothing to remove.
        if (_signInWired)
        {
            GameServices.onAuthenticateSuccess -= _onSignedIn;
            GameServices.onAuthenticateFailed -= _onSignInFailed;
            _signInWired = false;
        }
    }

    private IEnumerator StartRoutine()
    {
        if (_gameServiceLogIn != null && _gameServiceLogIn.gameObject.activeSelf)
        {
            _gameServiceLogIn.onValueChanged.AddListener(OnGameServiceStatusChange);
            _gameServiceLogIn.isOn = GameServices.localUserId.Length > 0 && GameServices.isAuthenticated;
            GameServices.onAuthenticateSuccess += _onSignedIn;
            GameServices.onAuthenticateFailed += _onSignInFailed;
            _signInWired = true;
        }

        if (_highQualityToggle != null)
        {
            _highQualityToggle.isOn = GetOrPush.HighQuality;
            ChangeGraphicsQuality(_highQualityToggle.isOn);
            _highQualityToggle.onValueChanged.AddListener(OnQualitySwitched);
        }

        while (SoundManager.Instance == null)
        {
            yield return null;
        }

        var manager = SoundManager.Instance;
        _musicVolume?.SetValueWithoutNotify(manager.MusicVolume);
        _soundVolume?.SetValueWithoutNotify(manager.SoundVolume);
        _musicVolume?.onValueChanged.AddListener(OnChangeMusicVolume);
        _soundVolume?.onValueChanged.AddListener(OnChangeSoundVolume);
        VolumesWired = true;
    }

    private void OnQualitySwitched(bool highQuality)
    {
        ChangeGraphicsQuality(highQuality);
        GetOrPush.ForceSave();
    }

    private static void Activate(string level)
    {
        // A negative index means the level is unknown: the active level stays as it is and a
        // warning is logged.
        var index = QualitySettings.IndexOf(level);
        if (index >= 0)
        {
            QualitySettings.SetQualityLevel(index);
        }
        else
        {
            Log.Warning($"SettingsView::ChangeGraphicsQuality() no quality level \"{level}\"");
        }
    }

    private void SignInFinished(bool signedIn)
    {
        if (_gameServiceLogIn == null)
        {
            return;
        }

        _gameServiceLogIn.interactable = true;
        // A notifying change would call OnGameServiceStatusChange and start another sign-in or
        // sign-out. Silence also skips the SwitchUI's listener, hence the direct ChangeStatus
        // call.
        _gameServiceLogIn.SetIsOnWithoutNotify(signedIn);
        _gameServiceSwitch?.ChangeStatus(signedIn);
    }

    private static int IndexOf(IReadOnlyList<int> rates, int rate)
    {
        for (var i = 0; i < rates.Count; i++)
        {
            if (rates[i] == rate)
            {
                return i;
            }
        }

        return -1;
    }

    private void ShowFrameRate()
    {
        if (_frameRateLabel != null)
        {
            _frameRateLabel.text = FrameRateText(GetOrPush.FrameRate);
        }
    }

    private void ShowLanguage()
    {
        if (_languageLabel != null && _languages.Count > 0)
        {
            _languageLabel.text = _languages[_currentIndex];
        }
    }
}
