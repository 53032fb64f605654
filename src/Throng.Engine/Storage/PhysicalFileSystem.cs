namespace Throng.Engine.Storage;

/// <summary>The real disk: a rename within one folder, which replaces the old file atomically.</summary>
public sealed class PhysicalFileSystem : IFileSystem
{
    public static readonly PhysicalFileSystem Instance = new();

    public void Replace(string sourcePath, string destinationPath) => File.Move(sourcePath, destinationPath, overwrite: true);
}
