/*
 * Tests that CredentialStore keeps values on disk under owner-only access, takes them over from
 * the plain preferences, and survives damaged files and failed writes without logging a value.
 * Each test works in the temporary folder of CleanStateTest. To tell what was saved from what is
 * only in memory, tests open a second store on the same folder and read from that.
 * FailingFileSystem stands in where a test must look at, or break, the moment the file is
 * replaced.
 */
using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Storage;

public sealed class CredentialStoreTests : CleanStateTest
{
    /// <summary>
    /// The damaged-file cases below spell out the same text, so the two must change together.
    /// </summary>
    private const string Secret = "s3cr3t-refresh-token-value";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void The_file_is_owner_only_from_the_moment_it_holds_a_value()
    {
        // Windows has no Unix file modes, so there the test ends without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        UnixFileMode? modeBeforeRename = null;
        // The hook runs just before the new file takes its final name. Checking the mode there
        // shows that the file was already restricted, not tightened after the rename.
        var fileSystem = new FailingFileSystem { BeforeReplace = path => modeBeforeRename = OperatingSystem.IsWindows() ? null : File.GetUnixFileMode(path) };
        var store = CredentialStore.InFolder(Folder.Path, fileSystem: fileSystem);

        store.SetString("RefreshToken", Secret);

        Assert.Equal(OwnerOnly, modeBeforeRename);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.Path));
    }

    [Fact]
    public void A_file_with_a_wider_mode_is_tightened_when_opened()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = Folder.File(CredentialStore.FileName);
        File.WriteAllText(path, $"{{\"AccessToken\":\"{Secret}\"}}");
        // Readable by group and others as well, as a file written by other means might be.
        File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Nothing is written through the store, so opening it must be what narrows the mode.
        var store = new CredentialStore(path);

        Assert.Equal(Secret, store.GetString("AccessToken"));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_value_left_in_the_plain_preferences_is_moved_over()
    {
        var plain = PreferenceStore.InFolder(Folder.Path);
        plain.SetString("AuthToken", Secret);
        plain.SetInt("Level", 5);
        // The value has to be on disk first, or the later check of the plain file would prove
        // nothing.
        plain.Save();

        var credentials = CredentialStore.InFolder(Folder.Path, plain);

        Assert.Equal(Secret, credentials.GetString("AuthToken"));
        // A fresh store reads the file, so a key removed only in memory would still be found here.
        var plainOnDisk = PreferenceStore.InFolder(Folder.Path);
        Assert.False(plainOnDisk.HasKey("AuthToken"));
        Assert.Equal(5, plainOnDisk.GetInt("Level"));
        Assert.DoesNotContain(Secret, File.ReadAllText(plainOnDisk.Path));
        // Opened without the plain store, so the value can only come from the credentials file.
        Assert.Equal(Secret, CredentialStore.InFolder(Folder.Path).GetString("AuthToken"));
    }

    [Fact]
    public void Writing_a_credential_removes_a_stale_plain_copy()
    {
        var plain = PreferenceStore.InFolder(Folder.Path);
        plain.SetString("AccessToken", "old");
        plain.Save();

        CredentialStore.InFolder(Folder.Path, plain).SetString("AccessToken", Secret);

        // The old and new values differ; the plain copy has to go whatever it held, and the
        // removal must be saved.
        Assert.False(PreferenceStore.InFolder(Folder.Path).HasKey("AccessToken"));
    }

    [Fact]
    public void No_log_line_ever_carries_a_stored_value()
    {
        var plain = PreferenceStore.InFolder(Folder.Path);
        // The longer value still contains the secret, so the final search catches a leak from the
        // migration too.
        plain.SetString("AuthToken", Secret + "-plain");
        var store = CredentialStore.InFolder(Folder.Path, plain);
        store.SetString("RefreshToken", Secret);
        store.GetString("AuthToken");

        // A damaged file whose parse error would quote the secret.
        File.WriteAllText(store.Path, $"{{\"RefreshToken\":{Secret}}}");
        var reopened = CredentialStore.InFolder(Folder.Path);
        Assert.Equal("", reopened.GetString("RefreshToken"));

        var failing = CredentialStore.InFolder(Folder.Path, fileSystem: new FailingFileSystem { FailReplace = true });
        // A failed replace is reported by the return value and an error in the log, not by an
        // exception.
        Assert.False(failing.SetString("AccessToken", Secret));

        // Without these two checks the search below would also pass if nothing had been logged at
        // all.
        Assert.NotEmpty(LogSink.Warnings);
        Assert.NotEmpty(LogSink.Errors);
        Assert.DoesNotContain(LogSink.Messages, message => message.Contains(Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are an unquoted value, a cut-off string, an array at the top, an object as a
    /// value, and a number beside a good entry. In the last one the good AccessToken is given up
    /// too: one bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"RefreshToken\":s3cr3t-refresh-token-value}")]
    [InlineData("{\"RefreshToken\":\"s3cr3t-refresh-token-value")]
    [InlineData("[\"s3cr3t-refresh-token-value\"]")]
    [InlineData("{\"RefreshToken\":{\"value\":\"s3cr3t-refresh-token-value\"}}")]
    [InlineData("{\"AccessToken\":\"s3cr3t-refresh-token-value\",\"RefreshToken\":5}")]
    public void A_damaged_file_is_moved_aside_unquoted_and_the_game_starts_without_credentials(string content)
    {
        var path = Folder.File(CredentialStore.FileName);
        File.WriteAllText(path, content);

        // The file was written after the test's setup, so this works only if the shared store
        // loads on first use and not earlier.
        Assert.False(Credentials.HasKey("RefreshToken"));
        Assert.False(Credentials.HasKey("AccessToken"));
        Assert.Equal("", Credentials.GetString("RefreshToken"));

        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(Folder.Path, "credentials.json.corrupt-*"));
        // The damaged text is kept unchanged under its new name.
        Assert.Equal(content, File.ReadAllText(aside));
        // Exactly one message after three reads: the load happens once, and the line names the
        // file but not its content.
        Assert.Equal([$"CredentialStore::Load() damaged credentials moved aside to \"{aside}\", signing in afresh"], LogSink.Messages);

        // The path is free again after the move, so new credentials can be saved in the same run.
        Assert.True(Credentials.SetString("RefreshToken", "fresh"));
        Assert.Equal("fresh", CredentialStore.InFolder(Folder.Path).GetString("RefreshToken"));
    }

    [Fact]
    public void Missing_keys_read_as_the_default()
    {
        var store = CredentialStore.InFolder(Folder.Path, PreferenceStore.InFolder(Folder.Path));

        Assert.Equal("", store.GetString("AccessToken"));
        Assert.Equal("none", store.GetString("AccessToken", "none"));
        Assert.False(store.HasKey("AccessToken"));
        // Reading must not create the file; only a write may.
        Assert.False(File.Exists(store.Path));
    }
}
