using Throng.Engine.Storage;

namespace Throng.Engine.Tests.Storage;

/// <summary>A disk on which the final rename of a save can be made to fail, or watched.</summary>
internal sealed class FailingFileSystem : IFileSystem
{
    public bool FailReplace { get; set; }

    public Action<string>? BeforeReplace { get; set; }

    public void Replace(string sourcePath, string destinationPath)
    {
        BeforeReplace?.Invoke(sourcePath);
        if (FailReplace)
        {
            throw new IOException("rename refused by the test");
        }

        PhysicalFileSystem.Instance.Replace(sourcePath, destinationPath);
    }
}
