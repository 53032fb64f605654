/*
 * Finds the repository by climbing from the test binaries' folder until Throng.slnx turns up, and
 * throws past the topmost folder, so callers get a usable path or an exception.
 */
namespace Throng.Game.Tests.Architecture;

internal static class RepositoryRoot
{
    /// <summary>The folder holding Throng.slnx, found upwards from the test binaries.</summary>
    public static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Throng.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"No Throng.slnx above {AppContext.BaseDirectory}");
    }
}
