using Throng.Engine.Platform;
using Throng.Engine.Storage;

namespace Throng.Game.Progress;

/// <summary>
/// Typed access to the stored preferences. Every read goes to the store (nothing is cached),
/// every assignment is written into it at once, and the store is flushed to disk at the two
/// save points: a quit request and the loss of focus. Booleans are integers, true exactly when 1.
/// The three server credentials live in the protected credential store under the same keys.
/// </summary>
public static partial class GetOrPush
{
    private static bool _isDirty;
    private static bool _savePointsWired;

    static GetOrPush() => StaticState.RegisterReset(Reset);

    /// <summary>Whether the store holds changes the next save point must write.</summary>
    public static bool IsDirty => _isDirty;

    public static int PlayGames { get => GetInt(PlayGamesKey, DefaultPlayGames); set => SetInt(PlayGamesKey, value); }

    public static int BestScore { get => GetInt(BestScoreKey, DefaultBestScore); set => SetInt(BestScoreKey, value); }

    public static int Xp { get => GetInt(XpKey, DefaultXp); set => SetInt(XpKey, value); }

    public static int Level { get => GetInt(LevelKey, DefaultLevel); set => SetInt(LevelKey, value); }

    /// <summary>Stored without surrounding white space; read back as stored.</summary>
    public static string UserName { get => GetString(UserNameKey, DefaultUserName); set => SetString(UserNameKey, value.Trim()); }

    public static string SelectSkin { get => GetString(SelectSkinKey, DefaultSelectSkin); set => SetString(SelectSkinKey, value); }

    public static int GDPR_consent { get => GetInt(GDPR_consentKey, DefaultGDPR_consent); set => SetInt(GDPR_consentKey, value); }

    /// <summary>While the player has not chosen, the device decides, afresh on every read.</summary>
    public static bool HighQuality { get => GetBool(HighQualityKey, DefaultHighQuality()); set => SetBool(HighQualityKey, value); }

    public static bool WaitRequestRating { get => GetBool(WaitRequestRatingKey, DefaultWaitRequestRating); set => SetBool(WaitRequestRatingKey, value); }

    public static int CountLeftShow { get => GetInt(CountLeftShowKey, DefaultCountLeftShow); set => SetInt(CountLeftShowKey, value); }

    public static string AuthProvider { get => GetString(AuthProviderKey, DefaultAuthProvider); set => SetString(AuthProviderKey, value); }

    public static bool ProfileBuild { get => GetBool(ProfileBuildKey, DefaultProfileBuild); set => SetBool(ProfileBuildKey, value); }

    /// <summary>The window's frame rate: one of <see cref="FrameRates"/>; anything else stored reads as the default.</summary>
    public static int FrameRate
    {
        get => GetInt(FrameRateKey, DefaultFrameRate) is var stored && FrameRates.Contains(stored) ? stored : DefaultFrameRate;
        set => SetInt(FrameRateKey, value);
    }

    public static string AccessToken { get => Credentials.GetString(AccessTokenKey, DefaultCredential); set => Credentials.SetString(AccessTokenKey, value); }

    public static string RefreshToken { get => Credentials.GetString(RefreshTokenKey, DefaultCredential); set => Credentials.SetString(RefreshTokenKey, value); }

    public static string AuthToken { get => Credentials.GetString(AuthTokenKey, DefaultCredential); set => Credentials.SetString(AuthTokenKey, value); }

    public static float GetMusicVolume(float editorVolume) => Preferences.GetFloat(MusicVolumeKey, editorVolume);

    public static void SetMusicVolume(float volume) => SetFloat(MusicVolumeKey, volume);

    public static float GetSoundVolume(float editorVolume) => Preferences.GetFloat(SoundVolumeKey, editorVolume);

    public static void SetSoundVolume(float volume) => SetFloat(SoundVolumeKey, volume);

    /// <summary>Raised by the skins catalogue when it first reads the store, so the first save point of a run writes.</summary>
    public static void MarkDirty() => _isDirty = true;

    /// <summary>Subscribes the two save points to the application's quit request and focus changes. Safe to call again.</summary>
    public static void WireSavePoints()
    {
        if (_savePointsWired)
        {
            return;
        }

        _savePointsWired = true;
        Application.quitting += OnApplicationQuitting;
        Application.focusChanged += ApplicationOnFocusChanged;
    }

    /// <summary>Writes the store if it has unsaved changes. A failed write keeps them marked for the next save point.</summary>
    public static void ForceSave()
    {
        if (!_isDirty)
        {
            return;
        }

        if (Preferences.Save())
        {
            _isDirty = false;
        }
    }

    /// <summary>Quitting is always allowed; the store is written first.</summary>
    public static bool OnWantsQuitting()
    {
        ForceSave();
        return true;
    }

    public static void ApplicationOnFocusChanged(bool isFocus)
    {
        if (!isFocus)
        {
            OnWantsQuitting();
        }
    }

    public static bool DefaultHighQuality() =>
        DeviceInfo.processorCount >= HighQualityMinProcessorCount &&
        DeviceInfo.systemMemorySize >= HighQualityMinMemoryMegabytes &&
        DeviceInfo.graphicsMultiThreaded;

    public static void Reset()
    {
        Application.quitting -= OnApplicationQuitting;
        Application.focusChanged -= ApplicationOnFocusChanged;
        _savePointsWired = false;
        _isDirty = false;
    }

    private static void OnApplicationQuitting() => OnWantsQuitting();

    private static int GetInt(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    private static string GetString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    private static bool GetBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    // Every assignment marks the store dirty, so a value changed after the first save of a run
    // still reaches the disk at the next save point instead of waiting for a clean quit.
    private static void SetInt(string key, int value)
    {
        Preferences.SetInt(key, value);
        _isDirty = true;
    }

    private static void SetFloat(string key, float value)
    {
        Preferences.SetFloat(key, value);
        _isDirty = true;
    }

    private static void SetString(string key, string value)
    {
        Preferences.SetString(key, value);
        _isDirty = true;
    }

    private static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
}
