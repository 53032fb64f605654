/*
 * Checks how a data folder that cannot be written is noticed and announced. A failure can come
 * from Check, from a direct Report or from a store's save. The first one of a run goes to the
 * Failed listeners, or to the error log when there are none, and later ones still return false but
 * are not announced.
 */
using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Storage;

public sealed class DataFolderWritesTests : CleanStateTest
{
    [Fact]
    public void A_folder_that_can_be_made_passes_the_check_and_keeps_nothing_of_it()
    {
        // Neither level exists yet, so the check has to create both.
        var folder = Folder.File("new/nested");

        Assert.True(DataFolderWrites.Check(folder));

        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.Null(DataFolderWrites.Problem);
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void Only_the_first_failure_of_a_run_is_announced_and_it_names_the_path()
    {
        File.WriteAllText(Folder.File("plain"), "in the way");
        var announced = new List<string>();
        DataFolderWrites.Failed += announced.Add;

        // A plain file stands where the parent folder should be, so the folder cannot be made.
        Assert.False(DataFolderWrites.Check(Folder.File("plain/data")));
        Assert.False(DataFolderWrites.Report(Folder.File("prefs.json"), new IOException("disk full")));
        Assert.False(DataFolderWrites.Check(Folder.File("plain/other")));

        var problem = Assert.Single(announced);
        Assert.StartsWith($"cannot write \"{Folder.File("plain/data")}\" (", problem, StringComparison.Ordinal);
        Assert.Equal(problem, DataFolderWrites.Problem);
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void With_no_one_listening_the_first_failure_is_logged_once()
    {
        var store = PreferenceStore.InFolder(Folder.Path, new FailingFileSystem { FailReplace = true });
        store.SetInt("Level", 2);

        Assert.False(store.Save());
        Assert.False(store.Save());

        var error = Assert.Single(LogSink.Errors);
        Assert.Equal($"DataFolderWrites::Report() cannot write \"{store.Path}\" (rename refused by the test); what this run changes may not be kept", error);
    }
}
