namespace Throng.Engine.Storage;

/// <summary>
/// The one file-system step the stores cannot do without: putting a finished file in place of
/// the old one. Kept behind an interface so a test can make it fail half-way through a save.
/// </summary>
public interface IFileSystem
{
    /// <summary>Moves source over destination, replacing it in one step.</summary>
    void Replace(string sourcePath, string destinationPath);
}
