/*
 * Holds one CredentialStore for the process and forwards calls to it, opening the store when it is
 * first needed.
 */
namespace Throng.Engine.Storage;

/// <summary>The game's credential store, reached statically; opened beside the preferences on first use.</summary>
public static class Credentials
{
    private static CredentialStore? _store;

    static Credentials() => StaticState.RegisterReset(Reset);

    public static CredentialStore Store => _store ??= CredentialStore.InFolder(Application.persistentDataPath, Preferences.Store);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>
    /// Replaces the store for later calls; called before first use, it keeps the default one from
    /// being opened.
    /// </summary>
    public static void Use(CredentialStore store) => _store = store;

    /// <summary>
    /// Drops only the reference; the next call opens the default store and reads its file again.
    /// </summary>
    public static void Reset() => _store = null;
}
