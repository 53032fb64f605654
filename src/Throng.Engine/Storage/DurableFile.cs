using System.Globalization;

namespace Throng.Engine.Storage;

/// <summary>Whole-file writes that never leave a half-written file behind, and setting damaged files aside.</summary>
internal static class DurableFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes to a temporary file beside the target, forces it to disk, then renames it over the
    /// target. A crash or a failed rename leaves the previous file as it was.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, IFileSystem fileSystem, bool ownerOnly)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporaryPath = path + TemporarySuffix;
        try
        {
            // Delete first: the creation mode below only applies to a file that does not exist yet.
            File.Delete(temporaryPath);
            using (var stream = new FileStream(temporaryPath, CreateOptions(ownerOnly)))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            fileSystem.Replace(temporaryPath, path);
        }
        catch
        {
            TryDelete(temporaryPath);
            throw;
        }
    }

    /// <summary>Renames a damaged file out of the way; returns where it went, or null if it could not be moved.</summary>
    public static string? MoveAside(string path, IFileSystem fileSystem)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var asidePath = $"{path}.corrupt-{stamp}";
        try
        {
            fileSystem.Replace(path, asidePath);
            return asidePath;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next save replaces it.
        }
    }

    private static FileStreamOptions CreateOptions(bool ownerOnly)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };

        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            // Set at creation, so there is no moment in which others could open the file.
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
    }
}
