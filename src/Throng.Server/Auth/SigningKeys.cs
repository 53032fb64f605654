/*
 * Finds the key that signs access tokens. A configured key wins; otherwise, if generating is
 * allowed, the key file in the data folder is read, or created on first use. Every unusable
 * setting ends in a ServerSettingsException, and a key from either source passes the same check in
 * Decode. The file has to outlive restarts: with a different key, tokens issued earlier no longer
 * verify.
 */
using System.Security.Cryptography;
using Throng.Server.Hosting;

namespace Throng.Server.Auth;

public static class SigningKeys
{
    /// <summary>
    /// 32 bytes are 44 characters of base64. The same number sets the size of a generated key, so a
    /// generated key passes Decode when it is read back.
    /// </summary>
    public const int MinimumBytes = 32;

    /// <summary>The key from the settings, else the one kept in the data folder (made on first use when allowed).</summary>
    public static byte[] Resolve(ServerSettings settings)
    {
        if (!string.IsNullOrEmpty(settings.SigningKey))
        {
            return Decode(settings.SigningKey, "the signing key");
        }

        if (!settings.GenerateSigningKey)
        {
            throw new ServerSettingsException("no signing key: set THRONG_SERVER_SIGNING_KEY (base64 of 32 or more random bytes) or pass --generate-key to keep one in the data folder");
        }

        var path = Path.Combine(RequireFolder(settings), ServerSettings.SigningKeyFileName);
        if (File.Exists(path))
        {
            // Trimmed so that a line break at the end of a hand-edited file does no harm; the path
            // goes into the message to show which key is at fault.
            return Decode(File.ReadAllText(path).Trim(), $"the signing key in \"{path}\"");
        }

        var key = RandomNumberGenerator.GetBytes(MinimumBytes);
        WriteOwnerOnly(path, Convert.ToBase64String(key));
        return key;
    }

    private static string RequireFolder(ServerSettings settings)
    {
        if (string.IsNullOrEmpty(settings.DataFolder))
        {
            throw new ServerSettingsException("a generated signing key needs a data folder (--data-dir)");
        }

        // Does nothing when the folder already exists.
        Directory.CreateDirectory(settings.DataFolder);
        return settings.DataFolder;
    }

    private static byte[] Decode(string text, string what)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new ServerSettingsException($"{what} is not base64");
        }

        return key.Length >= MinimumBytes ? key : throw new ServerSettingsException($"{what} has {key.Length} bytes; it needs at least {MinimumBytes}");
    }

    private static void WriteOwnerOnly(string path, string text)
    {
        // CreateNew fails if the file has appeared since the File.Exists check, so an existing key
        // is never overwritten.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // UnixCreateMode is not supported on Windows, where setting it throws.
        if (!OperatingSystem.IsWindows())
        {
            // Created with the mode already set, so the key is never readable by others, not even briefly.
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }
}
