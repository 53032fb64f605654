/*
 * Exercises the GetOrPush properties over the Preferences store, whose file lies in the test's own
 * folder: defaults, conversions and the moments at which the file is written. Setting a property
 * changes the value in memory and marks the state dirty; losing focus, quitting or ForceSave then
 * writes it. Two tests swap in a store over CountingFileSystem, so that writes can be counted or
 * made to fail. A second PreferenceStore opened on the same folder shows what really reached the
 * disk.
 */
using Throng.Engine.Platform;
using Throng.Engine.Storage;
using Throng.Game.Progress;

namespace Throng.Game.Tests.Progress;

public sealed class GetOrPushTests : CleanStateTest
{
    [Fact]
    public void A_fresh_installation_reads_every_default()
    {
        Assert.Equal(1, Experience.Level);
        Assert.Equal(0, Experience.Xp);
        Assert.Equal(0, GetOrPush.BestScore);
        Assert.Equal(0, GetOrPush.PlayGames);
        Assert.Equal("", GetOrPush.UserName);
        Assert.Equal("", GetOrPush.SelectSkin);
        Assert.Equal(-1, GetOrPush.GDPR_consent);
        Assert.True(GetOrPush.WaitRequestRating);
        Assert.Equal(3, GetOrPush.CountLeftShow);
        Assert.Equal("None", GetOrPush.AuthProvider);
        Assert.False(GetOrPush.ProfileBuild);
        Assert.Equal("", GetOrPush.AccessToken);
        // With no stored volume the caller's own fallback comes back.
        Assert.Equal(0.7f, GetOrPush.GetMusicVolume(0.7f));
        // Reading defaults must not create the file.
        Assert.False(File.Exists(Folder.File(PreferenceStore.FileName)));
    }

    /// <summary>
    /// Any number that is not offered, such as 17 or -1, falls back to the default rate instead of
    /// the nearest choice.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(GetOrPush.DisplayFrameRate, GetOrPush.DisplayFrameRate)]
    [InlineData(17, GetOrPush.DefaultFrameRate)]
    [InlineData(-1, GetOrPush.DefaultFrameRate)]
    public void A_stored_frame_rate_reads_back_only_when_the_settings_offer_it(int stored, int expected)
    {
        Preferences.SetInt(GetOrPush.FrameRateKey, stored);

        Assert.Equal(expected, GetOrPush.FrameRate);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_boolean_is_true_exactly_when_it_is_1(int stored, bool expected)
    {
        // Written straight to Preferences, because the property setters could only produce 1 or 0.
        Preferences.SetInt(GetOrPush.WaitRequestRatingKey, stored);
        Preferences.SetInt(GetOrPush.ProfileBuildKey, stored);

        Assert.Equal(expected, GetOrPush.WaitRequestRating);
        Assert.Equal(expected, GetOrPush.ProfileBuild);
    }

    [Fact]
    public void Booleans_are_written_as_1_and_0()
    {
        GetOrPush.WaitRequestRating = false;
        // The fallback 5 differs from both written values, so a missing key cannot pass for a
        // stored one.
        Assert.Equal(0, Preferences.GetInt(GetOrPush.WaitRequestRatingKey, 5));
        GetOrPush.HighQuality = true;
        Assert.Equal(1, Preferences.GetInt(GetOrPush.HighQualityKey, 5));
    }

    /// <summary>
    /// All conditions must hold together: 4 cores with 1501 MB pass and 1500 MB do not, 2 cores
    /// fail even with 4096 MB, and a device without multithreaded graphics fails at 2048 MB.
    /// </summary>
    [Theory]
    [InlineData(2, 4096, true, false)]
    [InlineData(4, 1500, true, false)]
    [InlineData(4, 1501, true, true)]
    [InlineData(4, 2048, false, false)]
    [InlineData(4, 2048, true, true)]
    public void High_quality_defaults_to_what_the_device_can_take_until_the_player_chooses(int cores, int megabytes, bool multiThreaded, bool expected)
    {
        DeviceInfo.processorCount = cores;
        DeviceInfo.systemMemorySize = megabytes;
        DeviceInfo.SetGraphics("test device", multiThreaded);

        Assert.Equal(expected, GetOrPush.HighQuality);
        // The computed default must stay unstored, since a stored key counts as the player's
        // choice and overrides the device check.
        Assert.False(Preferences.HasKey(GetOrPush.HighQualityKey));

        GetOrPush.HighQuality = !expected;
        Assert.Equal(!expected, GetOrPush.HighQuality);
    }

    [Fact]
    public void A_nickname_is_stored_without_surrounding_blanks()
    {
        GetOrPush.UserName = "  \tCrowdKing \n";

        Assert.Equal("CrowdKing", GetOrPush.UserName);
        Assert.Equal("CrowdKing", Preferences.GetString(GetOrPush.UserNameKey));
    }

    [Fact]
    public void The_save_points_write_only_when_something_changed()
    {
        var disk = new CountingFileSystem();
        Preferences.Use(PreferenceStore.InFolder(Folder.Path, disk));
        GetOrPush.WireSavePoints();
        // Wiring a second time must not lead to a second write at a save point.
        GetOrPush.WireSavePoints();
        GetOrPush.MarkDirty();

        Application.SetFocus(false);
        Application.SetFocus(true);
        // The first loss of focus wrote and cleared the dirty mark, so this one finds nothing to
        // save.
        Application.SetFocus(false);
        Assert.Equal(1, disk.Writes);

        GetOrPush.BestScore = 340;
        Application.SetFocus(true);
        // Gaining focus is no save point, so the new score waits for the next loss of focus.
        Assert.Equal(1, disk.Writes);
        Application.SetFocus(false);
        Assert.Equal(2, disk.Writes);
        // A fresh store reads the file, not the memory of the store in use.
        Assert.Equal(340, PreferenceStore.InFolder(Folder.Path).GetInt(GetOrPush.BestScoreKey));

        GetOrPush.PlayGames = 1;
        Application.Quit();
        Assert.Equal(3, disk.Writes);
        Assert.False(GetOrPush.IsDirty);
    }

    [Fact]
    public void A_save_that_fails_is_tried_again_at_the_next_save_point()
    {
        var disk = new CountingFileSystem { Fail = true };
        Preferences.Use(PreferenceStore.InFolder(Folder.Path, disk));
        GetOrPush.BestScore = 77;

        GetOrPush.ApplicationOnFocusChanged(false);
        // The refused write does not escape the handler, and the state stays dirty so that the
        // next save point tries again.
        Assert.True(GetOrPush.IsDirty);

        disk.Fail = false;
        GetOrPush.ApplicationOnFocusChanged(false);
        Assert.False(GetOrPush.IsDirty);
        Assert.Equal(77, PreferenceStore.InFolder(Folder.Path).GetInt(GetOrPush.BestScoreKey));
    }

    [Fact]
    public void Quitting_is_always_allowed()
    {
        // The answer is true whether or not there is something to save; a dirty state is also
        // written on the way.
        Assert.True(GetOrPush.OnWantsQuitting());
        GetOrPush.MarkDirty();
        Assert.True(GetOrPush.OnWantsQuitting());
        Assert.True(File.Exists(Folder.File(PreferenceStore.FileName)));
    }

    [Fact]
    public void Server_credentials_go_to_the_protected_store_not_the_plain_one()
    {
        GetOrPush.RefreshToken = "refresh-123";
        GetOrPush.AccessToken = "access-456";
        // Marking dirty makes ForceSave write the plain file, which the checks below need to read.
        GetOrPush.MarkDirty();
        GetOrPush.ForceSave();

        Assert.Equal("refresh-123", GetOrPush.RefreshToken);
        Assert.False(Preferences.HasKey(GetOrPush.RefreshTokenKey));
        // Searching the whole text would also catch the token under some other key.
        Assert.DoesNotContain("refresh-123", File.ReadAllText(Folder.File(PreferenceStore.FileName)));
        Assert.Contains("refresh-123", File.ReadAllText(Folder.File(CredentialStore.FileName)));
    }
}
