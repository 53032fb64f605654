/*
 * Checks that preferences come back from their JSON file, and what happens when the file is
 * damaged or a save fails. Tests usually save one PreferenceStore and open a second on the same
 * folder, so the values read come from the disk and not from memory. Damaged files are written by
 * hand beforehand, and failed saves come from a FailingFileSystem that refuses the rename. The
 * last three tests go through the static Preferences, which keeps one shared store until it is
 * reset.
 */
using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : CleanStateTest
{
    [Fact]
    public void Values_survive_a_save_and_kinds_stay_apart()
    {
        var store = PreferenceStore.InFolder(Folder.Path);
        store.SetInt("Level", 3);
        store.SetFloat("MusicVolume", 0.35f);
        // JSON has no number for NaN, so this value needs a form of its own in the file.
        store.SetFloat("Odd", float.NaN);
        store.SetString("UserName", "Ирина \"the\" fox");
        store.SetInt("Changed", 1);
        // A key has one kind at a time: the text replaces the number, and GetInt below falls back
        // to its default of -7.
        store.SetString("Changed", "now text");
        Assert.True(store.Save());

        var reopened = PreferenceStore.InFolder(Folder.Path);

        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal(0.35f, reopened.GetFloat("MusicVolume"));
        Assert.True(float.IsNaN(reopened.GetFloat("Odd")));
        Assert.Equal("Ирина \"the\" fox", reopened.GetString("UserName"));
        Assert.Equal("now text", reopened.GetString("Changed"));
        Assert.Equal(-7, reopened.GetInt("Changed", -7));
        // Reading a key as another kind converts nothing. Level holds the int 3, yet both reads
        // give the fallback.
        Assert.Equal("fallback", reopened.GetString("Level", "fallback"));
        Assert.Equal(1.5f, reopened.GetFloat("Level", 1.5f));
        Assert.Equal(42, reopened.GetInt("Missing", 42));
        Assert.Empty(LogSink.Warnings);
    }

    [Fact]
    public void Deleting_keys_is_kept_after_a_save()
    {
        var store = PreferenceStore.InFolder(Folder.Path);
        store.SetInt("A", 1);
        store.SetString("B", "b");
        store.DeleteKey("A");
        Assert.False(store.HasKey("A"));
        Assert.True(store.HasKey("B"));
        store.Save();
        Assert.False(PreferenceStore.InFolder(Folder.Path).HasKey("A"));

        // B is in the saved file by now, so this deletion has to reach a key already on disk.
        store.DeleteAll();
        store.Save();
        Assert.False(PreferenceStore.InFolder(Folder.Path).HasKey("B"));
    }

    /// <summary>
    /// In each row nothing readable is left: the JSON is cut off, absent or of the wrong shape, or
    /// its only key or section has the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Level\":2")]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Level\":\"two\"}}")]
    [InlineData("{\"ints\":{\"Level\":2.5}}")]
    [InlineData("{\"strings\":{\"UserName\":5}}")]
    [InlineData("{\"floats\":{\"MusicVolume\":true}}")]
    [InlineData("{\"ints\":[1]}")]
    public void A_damaged_file_is_set_aside_with_one_warning_and_defaults_are_used(string content)
    {
        var path = Folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, content);

        var store = PreferenceStore.InFolder(Folder.Path);

        // Nothing is rescued from a file cut short: the first row has Level 2, but the default 1
        // comes back.
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(Folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(LogSink.Warnings);
        Assert.Contains(aside, warning);

        // The game carries on: the next save writes a healthy file.
        store.SetInt("Level", 2);
        Assert.True(store.Save());
        Assert.Equal(2, PreferenceStore.InFolder(Folder.Path).GetInt("Level"));
    }

    /// <summary>
    /// Each row adds keys to the three sections of a sound file. 3000000000 is dropped because it
    /// exceeds the largest int, 2147483647. In the last row both entries fit their section, but
    /// Level stands under two kinds and is dropped from both.
    /// </summary>
    [Theory]
    [InlineData(",\"Level\":\"two\"", "", "", "\"Level\"")]
    [InlineData(",\"Level\":2.5", "", ",\"Nick\":5", "\"Level\", \"Nick\"")]
    [InlineData(",\"Big\":3000000000", ",\"Sound\":true", "", "\"Big\", \"Sound\"")]
    [InlineData(",\"Level\":1", "", ",\"Level\":\"x\"", "\"Level\"")]
    public void Keys_of_the_wrong_kind_are_dropped_by_name_and_every_other_key_is_kept(string ints, string floats, string strings, string dropped)
    {
        var path = Folder.File(PreferenceStore.FileName);
        // With three dollar signs only triple braces insert a value, and the braces left over are
        // JSON. The first row starts {"ints":{"Coins":5,"Level":"two"}.
        var content = $$$"""{"ints":{"Coins":5{{{ints}}}},"floats":{"Music":0.5{{{floats}}}},"strings":{"UserName":"Ann"{{{strings}}}}}""";
        File.WriteAllText(path, content);

        var store = PreferenceStore.InFolder(Folder.Path);

        Assert.Equal((5, 0.5f, "Ann"), (store.GetInt("Coins"), store.GetFloat("Music"), store.GetString("UserName")));
        // HasKey looks at all kinds, so a Level left in either section would fail the last row.
        Assert.All(["Level", "Nick", "Big", "Sound"], key => Assert.False(store.HasKey(key), key));
        var aside = Assert.Single(Directory.GetFiles(Folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal([$"PreferenceStore::Load() damaged preferences moved aside to \"{aside}\"; dropped the keys that no longer read: {dropped}; kept the others"], LogSink.Warnings);

        Assert.True(store.Save());
        Assert.Equal(5, PreferenceStore.InFolder(Folder.Path).GetInt("Coins"));
    }

    [Fact]
    public void A_failed_rename_leaves_the_previous_preferences_intact()
    {
        var fileSystem = new FailingFileSystem();
        var store = PreferenceStore.InFolder(Folder.Path, fileSystem);
        store.SetInt("BestScore", 120);
        store.Save();

        store.SetInt("BestScore", 999);
        fileSystem.FailReplace = true;

        Assert.False(store.Save());
        Assert.Equal(120, PreferenceStore.InFolder(Folder.Path).GetInt("BestScore"));
        // The failed save must also clear away its temporary file, leaving only the old
        // preferences.
        Assert.Equal([Folder.File(PreferenceStore.FileName)], Directory.GetFiles(Folder.Path));
        Assert.Single(LogSink.Errors);
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_save_does_not_block_the_next_save()
    {
        var path = Folder.File(PreferenceStore.FileName);
        // Half-written content under the temporary name, as a run that died before the rename
        // would leave it.
        File.WriteAllText(path + ".tmp", "{\"ints\":{\"Lev");
        var store = PreferenceStore.InFolder(Folder.Path);
        store.SetInt("Level", 4);

        Assert.True(store.Save());
        store.SetInt("Level", 5);
        Assert.True(store.Save());

        Assert.Equal(5, PreferenceStore.InFolder(Folder.Path).GetInt("Level"));
        Assert.Equal([path], Directory.GetFiles(Folder.Path));
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void Saving_changes_writes_only_what_changed_since_the_last_save_that_got_through()
    {
        var disk = new FailingFileSystem();
        var writes = 0;
        // BeforeReplace is called before the refusal, so failed attempts are counted too.
        disk.BeforeReplace = _ => writes++;
        Preferences.Use(PreferenceStore.InFolder(Folder.Path, disk));

        Assert.True(Preferences.SaveChanges());
        Assert.Equal(0, writes);

        Preferences.SetString("AuthProvider", "advid");
        disk.FailReplace = true;
        // A refused save must leave the change pending, or the next call would find nothing to
        // write and the value would be lost.
        Assert.False(Preferences.SaveChanges());
        disk.FailReplace = false;
        Assert.True(Preferences.SaveChanges());
        Assert.True(Preferences.SaveChanges());

        // The refused attempt and its retry. The calls before the first change and after the
        // successful save write nothing and still return true.
        Assert.Equal(2, writes);
        Assert.Equal("advid", PreferenceStore.InFolder(Folder.Path).GetString("AuthProvider"));
    }

    [Fact]
    public void The_static_store_is_written_on_quit_once_hooked()
    {
        Preferences.SaveOnQuit();
        Preferences.SetInt("PlayGames", 4);

        // Save is never called here, so the value can reach the file only through the quit.
        Application.Quit();

        Assert.Equal(4, PreferenceStore.InFolder(Folder.Path).GetInt("PlayGames"));
    }

    [Fact]
    public void Resetting_drops_the_static_store_so_the_next_use_opens_the_current_folder()
    {
        Preferences.SetInt("Level", 9);
        // Drops the open store together with its unsaved 9. Without this the read below would give
        // 9 instead of the default 1.
        StaticState.ResetAll();
        using var other = new TempDataFolder();

        Assert.Equal(1, Preferences.GetInt("Level", 1));
        Assert.Equal(other.File(PreferenceStore.FileName), Preferences.Store.Path);
    }
}
