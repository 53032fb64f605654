/*
 * Fills the shared language list and chooses the current language from it. The first read goes
 * through EnsureLoaded, which passes the content folder's files to Load; Load can also be called
 * directly with other tables. Until Reset clears the loaded flag, the files are not read again,
 * even if none were found.
 */
using System.Globalization;
using Throng.Engine.Storage;

namespace Throng.Engine.Platform;

public static partial class LocalizationManager
{
    public const string ContentFolder = "Localisation";

    /// <summary>Replaces the tables (tests, tools) and picks the starting language again.</summary>
    public static void Load(IEnumerable<LanguageData> tables)
    {
        _languages.Clear();
        _reportedMissing.Clear();
        _languages.AddRange(tables);
        // Set before the event is raised: a handler that asks for a translation calls
        // EnsureLoaded, which would otherwise start Load again.
        _loaded = true;
        _current = PickStartLanguage();
        OnLocalizeEvent?.Invoke();
    }

    private static void EnsureLoaded()
    {
        if (!_loaded)
        {
            Load(ReadContentFolder());
        }
    }

    /// <summary>Every language file of the content folder, by file name; a broken one is skipped with a warning.</summary>
    private static List<LanguageData> ReadContentFolder()
    {
        var tables = new List<LanguageData>();
        var folder = Path.Combine(Resources.ContentRoot, ContentFolder);
        if (!Directory.Exists(folder))
        {
            Log.Warning($"LocalizationManager::Load() No language files in \"{folder}\"");
            return tables;
        }

        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, and list order decides which language wins a duplicate code
        // and which is the last resort.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                tables.Add(LanguageData.Parse(File.ReadAllText(file)));
            }
            catch (Exception exception) when (exception is FormatException or IOException)
            {
                Log.Warning($"LocalizationManager::Load() Skipped \"{Path.GetFileName(file)}\": {exception.Message}");
            }
        }

        return tables;
    }

    /// <summary>
    /// With "fr" stored but disabled and a Russian system, an enabled "ru" is chosen. The pick is
    /// not written to the preferences.
    /// </summary>
    private static LanguageData? PickStartLanguage()
    {
        var stored = Preferences.GetString(LanguageKey);
        return FindEnabled(stored)
            ?? FindEnabled(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName)
            ?? FirstEnabled();
    }

    /// <summary>
    /// Serves SetLanguage and matches disabled languages too; the first match by code or name wins,
    /// ignoring case.
    /// </summary>
    private static LanguageData? Find(string nameOrCode)
    {
        EnsureLoaded();
        foreach (var language in _languages)
        {
            if (string.Equals(language.code, nameOrCode, StringComparison.OrdinalIgnoreCase)
                || string.Equals(language.name, nameOrCode, StringComparison.OrdinalIgnoreCase))
            {
                return language;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs inside Load, so it searches the list as it stands without EnsureLoaded.
    /// </summary>
    private static LanguageData? FindEnabled(string nameOrCode)
    {
        if (string.IsNullOrEmpty(nameOrCode))
        {
            return null;
        }

        foreach (var language in _languages)
        {
            if (language.enabled && (string.Equals(language.code, nameOrCode, StringComparison.OrdinalIgnoreCase)
                || string.Equals(language.name, nameOrCode, StringComparison.OrdinalIgnoreCase)))
            {
                return language;
            }
        }

        return null;
    }

    private static LanguageData? FirstEnabled()
    {
        foreach (var language in _languages)
        {
            if (language.enabled)
            {
                return language;
            }
        }

        // With every language disabled the first is still used, so the result is null only when no
        // table loaded.
        return _languages.Count > 0 ? _languages[0] : null;
    }
}
