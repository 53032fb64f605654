using Throng.Engine.Storage;

namespace Throng.Game.Tests.Progress;

/// <summary>The real disk, counting how many times a save put a new file in place.</summary>
internal sealed class CountingFileSystem : IFileSystem
{
    public int Writes { get; private set; }

    public void Replace(string sourcePath, string destinationPath)
    {
        Writes++;
        PhysicalFileSystem.Instance.Replace(sourcePath, destinationPath);
    }
}
