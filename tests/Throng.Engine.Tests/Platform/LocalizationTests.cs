/*
 * Tests the localization manager against the game's shipped language files and against small sets
 * made up for a test. The constructor points Resources.ContentRoot at the game's content, found by
 * walking up to the repository root; a test that needs other data replaces the root or calls Load
 * itself. LocalizationManager is static, so StaticState.ResetAll plays the part of a restart.
 * Label builds the UI labels that must follow a language switch.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.Storage;
using Throng.Engine.Tests.UI;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.Platform;

public sealed class LocalizationTests : CleanStateTest
{
    public LocalizationTests() => UseGameContent();

    [Fact]
    public void The_game_ships_english_and_russian_with_the_same_terms_and_no_empty_text()
    {
        var languages = LocalizationManager.languages;

        Assert.Equal(["en", "ru"], languages.Select(l => l.code));
        Assert.Equal(["English", "Русский"], LocalizationManager.GetAllLanguages());
        // Keys are sorted before the comparison, so the order of terms in the files does not
        // matter, but a term missing from either language fails.
        Assert.Equal(languages[0].terms.Keys.Order(), languages[1].terms.Keys.Order());
        Assert.All(languages.SelectMany(l => l.terms.Values), text => Assert.False(string.IsNullOrWhiteSpace(text)));
        Assert.Equal("ИГРАТЬ", languages[1].terms["MainScreen/PLAY_BTN"]);
        Assert.Empty(LogSink.Warnings);
    }

    [Fact]
    public void Switching_language_updates_enabled_labels_and_a_disabled_label_catches_up_when_enabled()
    {
        using var tree = new UiTree();
        UseGameContent();
        LocalizationManager.CurrentLanguage = "en";
        var play = Label(tree, "MainScreen/PLAY_BTN");
        var hidden = Label(tree, "Settings/MUSIC");
        hidden.gameObject.SetActive(false);
        var changes = 0;
        // Subscribed after English is set, so the count covers the one switch below and would also
        // show an extra event caused by enabling the label.
        LocalizationManager.OnLocalizeEvent += () => changes++;

        // The language is chosen by its display name here and by its code above; the setter has to
        // accept both.
        LocalizationManager.CurrentLanguage = "Русский";

        Assert.Equal("ИГРАТЬ", play.GetComponent<Text>()!.text);
        // The inactive label keeps its English text through the switch and is translated when it
        // is activated again.
        Assert.Equal("Music", hidden.GetComponent<Text>()!.text);
        hidden.gameObject.SetActive(true);
        Assert.Equal("Музыка", hidden.GetComponent<Text>()!.text);
        Assert.Equal(1, changes);
        Assert.Equal("ru", LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void The_chosen_language_survives_a_new_start()
    {
        LocalizationManager.CurrentLanguage = "ru";

        // After the reset, the stored preference is what brings Russian back. The content root is
        // then set again before the manager is used.
        StaticState.ResetAll();
        UseGameContent();

        Assert.Equal("ru", Preferences.GetString(LocalizationManager.LanguageKey));
        Assert.Equal("Русский", LocalizationManager.CurrentLanguage);
    }

    // Codes no system language has, so the system's language never decides these cases.
    [Theory]
    [InlineData(true, false, "xb", "xa")]
    [InlineData(false, true, "xa", "xb")]
    [InlineData(false, false, "xb", "xa")]
    [InlineData(false, false, "", "xa")]
    public void The_start_language_is_the_stored_one_only_while_it_is_enabled(bool firstEnabled, bool secondEnabled, string stored, string expected)
    {
        // Must be stored before Load, which picks the start language.
        Preferences.SetString(LocalizationManager.LanguageKey, stored);

        // With xb stored but disabled and xa enabled, xa wins; with xa stored but disabled and xb
        // enabled, xb wins. When neither is enabled the first in the list is taken, even though it
        // is disabled and xb is the stored one.
        LocalizationManager.Load(
        [
            new LanguageData("xa", "First", new Dictionary<string, string>(), firstEnabled),
            new LanguageData("xb", "Second", new Dictionary<string, string>(), secondEnabled),
        ]);

        Assert.Equal(expected, LocalizationManager.CurrentLanguageCode);
    }

    [Fact]
    public void A_missing_term_shows_its_key_and_is_reported_once()
    {
        LocalizationManager.CurrentLanguage = "en";

        Assert.Equal("Nowhere/TERM", LocalizationManager.GetTranslation("Nowhere/TERM"));
        Assert.Equal("Nowhere/TERM", LocalizationManager.GetTranslation("Nowhere/TERM"));

        // Two lookups of the same missing term leave one warning, so a label that asks repeatedly
        // does not flood the log.
        Assert.Equal(["LocalizationManager::GetTranslation() Missing term \"Nowhere/TERM\" in language \"English\""], LogSink.Warnings);
    }

    [Fact]
    public void Unknown_languages_and_broken_files_are_reported_and_survived()
    {
        var content = Directory.CreateDirectory(Path.Combine(Folder.Path, "content", LocalizationManager.ContentFolder));
        File.WriteAllText(Path.Combine(content.FullName, "de.json"), "{ \"code\": \"de\", \"name\": \"Deutsch\" }");
        File.WriteAllText(Path.Combine(content.FullName, "en.json"), "{ \"code\": \"en\", \"name\": \"English\", \"terms\": { \"A\": \"a\" } }");
        File.WriteAllText(Path.Combine(content.FullName, "xx.json"), "not json");
        Resources.ContentRoot = Path.Combine(Folder.Path, "content");

        // Load is not called here, so using the manager has to read the folder by itself.
        LocalizationManager.CurrentLanguage = "Klingon";

        // English is the one file of the three that loads, so it stays current when the unknown
        // name is refused.
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal("a", LocalizationManager.GetTranslation("A"));
        // One warning each for de.json without terms, xx.json that is not JSON, and the unknown
        // language.
        Assert.Equal(3, LogSink.Warnings.Count);
        Assert.Contains("LocalizationManager::Load() Skipped \"de.json\": no \"terms\" object", LogSink.Warnings);
        Assert.Contains("LocalizationManager::SetLanguage() Unknown language \"Klingon\"", LogSink.Warnings);
    }

    private static LocalizedLabel Label(UiTree tree, string term)
    {
        var rect = tree.Element(term, Vector2.Zero, new(200, 40));
        rect.gameObject.AddComponent<Text>();
        var label = rect.gameObject.AddComponent<LocalizedLabel>();
        // The term is assigned after AddComponent, and the switching test expects the text to be
        // in place with no language change in between.
        label.term = term;
        return label;
    }

    private static void UseGameContent() => Resources.ContentRoot = Path.Combine(RepositoryRoot(), "src", "Throng.Game", "Content");

    /// <summary>
    /// Starts at the test binaries and climbs until a folder holds Throng.slnx, so the result does
    /// not depend on the working directory. Past the drive root Parent is null and the search ends
    /// in an exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Throng.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above the test folder.");
    }
}
