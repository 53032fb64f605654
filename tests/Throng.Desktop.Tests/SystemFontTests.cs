/*
 * Checks the order in which SystemFont.Find picks a font: the one under the given folder, by
 * default the executable's, comes before one from the machine. A temporary folder stands in for a
 * game folder, first empty and then holding the font.
 */
using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

public sealed class SystemFontTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets an empty folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("throng-font-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The build puts the font beside the executable, and that one wins over any the machine has.
    [Fact]
    public void TheFontShippedBesideTheGameIsTheFirstChoice()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, SystemFont.ShippedPath);

        Assert.True(File.Exists(shipped), $"no font at {shipped}");
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-LICENSE.txt")), "the font's licence is not beside it");
        Assert.Equal(shipped, SystemFont.Find());
    }

    [Fact]
    public void WithoutTheShippedFontTheMachinesOwnIsFound()
    {
        var found = SystemFont.Find(_folder);

        // A machine may have no font at all: a null result passes here and skips the check below.
        Assert.False(found?.StartsWith(_folder, StringComparison.Ordinal) ?? false, found);
        if (found != null)
        {
            Assert.True(File.Exists(found), found);
        }

        // File.Copy does not create folders, so this one has to exist first.
        Directory.CreateDirectory(Path.Combine(_folder, "Fonts"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, SystemFont.ShippedPath), Path.Combine(_folder, SystemFont.ShippedPath));
        Assert.Equal(Path.Combine(_folder, SystemFont.ShippedPath), SystemFont.Find(_folder));
    }
}
