using Throng.Engine.Storage;

namespace Throng.Game.Tests.Progress;

/// <summary>The real disk, counting how many times a save put a new file in place; it can be told to refuse.</summary>
internal sealed class CountingFileSystem : IFileSystem
{
    public int Writes { get; private set; }

    public bool Fail { get; set; }

    public void Replace(string sourcePath, string destinationPath)
    {
        if (Fail)
        {
            throw new IOException("disk full, says the test");
        }

        Writes++;
        PhysicalFileSystem.Instance.Replace(sourcePath, destinationPath);
    }
}
