namespace Throng.Engine.Storage;

/// <summary>
/// The game's preference store, reached statically. It opens prefs.json in the persistent
/// data folder on first use; the host decides when it is saved on quit.
/// </summary>
public static class Preferences
{
    private static PreferenceStore? _store;
    private static bool _quitHooked;

    static Preferences() => StaticState.RegisterReset(Reset);

    public static PreferenceStore Store => _store ??= PreferenceStore.InFolder(Application.persistentDataPath);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static bool Save() => Store.Save();

    /// <summary>Saves only when something changed since the last save; true when the disk holds every value.</summary>
    public static bool SaveChanges() => !Store.HasUnsavedChanges || Store.Save();

    /// <summary>Puts a store of the host's choosing in place (another folder, a test's file system).</summary>
    public static void Use(PreferenceStore store) => _store = store;

    /// <summary>Makes quitting write the store. Called once by the host at start-up.</summary>
    public static void SaveOnQuit()
    {
        if (_quitHooked)
        {
            return;
        }

        _quitHooked = true;
        Application.quitting += OnApplicationQuitting;
    }

    public static void Reset()
    {
        Application.quitting -= OnApplicationQuitting;
        _quitHooked = false;
        _store = null;
    }

    private static void OnApplicationQuitting() => _store?.Save();
}
