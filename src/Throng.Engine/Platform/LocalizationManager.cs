using Throng.Engine.Storage;

namespace Throng.Engine.Platform;

/// <summary>
/// The game's languages and their terms. The tables load from the content folder's Localisation
/// files on first use; the chosen language is kept in the preference store under
/// <see cref="LanguageKey"/> and, when nothing is stored, follows the system's language if the
/// game has it. A term missing from the current language shows its key and is reported once.
/// </summary>
public static partial class LocalizationManager
{
    public const string LanguageKey = "Localization.Language";

    private static readonly List<LanguageData> _languages = [];
    private static readonly HashSet<(string Language, string Term)> _reportedMissing = [];
    private static LanguageData? _current;
    private static bool _loaded;

    static LocalizationManager() => StaticState.RegisterReset(Reset);

    /// <summary>Raised after the current language changed; labels refresh their text on it.</summary>
    public static event Action? OnLocalizeEvent;

    public static IReadOnlyList<LanguageData> languages
    {
        get
        {
            EnsureLoaded();
            return _languages;
        }
    }

    /// <summary>The current language's name; setting a name or a code switches, stores the choice and tells every label.</summary>
    public static string CurrentLanguage
    {
        get => Current?.name ?? string.Empty;
        set => SetLanguage(value);
    }

    public static string CurrentLanguageCode => Current?.code ?? string.Empty;

    private static LanguageData? Current
    {
        get
        {
            EnsureLoaded();
            return _current;
        }
    }

    /// <summary>Names of the languages the player can pick, in their file order.</summary>
    public static List<string> GetAllLanguages(bool skipDisabled = true)
    {
        var names = new List<string>();
        foreach (var language in languages)
        {
            if (language.enabled || !skipDisabled)
            {
                names.Add(language.name);
            }
        }

        return names;
    }

    public static bool TryGetTranslation(string term, out string text)
    {
        text = string.Empty;
        var current = Current;
        return current != null && current.terms.TryGetValue(term, out text!);
    }

    /// <summary>The term's text in the current language, or the term itself (reported once) when it has none.</summary>
    public static string GetTranslation(string term)
    {
        if (TryGetTranslation(term, out var text))
        {
            return text;
        }

        if (_reportedMissing.Add((CurrentLanguageCode, term)))
        {
            Log.Warning($"LocalizationManager::GetTranslation() Missing term \"{term}\" in language \"{CurrentLanguage}\"");
        }

        return term;
    }

    public static void Reset()
    {
        _languages.Clear();
        _reportedMissing.Clear();
        _current = null;
        _loaded = false;
        OnLocalizeEvent = null;
    }

    private static void SetLanguage(string nameOrCode)
    {
        var language = Find(nameOrCode);
        if (language == null)
        {
            Log.Warning($"LocalizationManager::SetLanguage() Unknown language \"{nameOrCode}\"");
            return;
        }

        Preferences.SetString(LanguageKey, language.code);
        Preferences.Save();
        if (language == _current)
        {
            return;
        }

        _current = language;
        OnLocalizeEvent?.Invoke();
    }
}
