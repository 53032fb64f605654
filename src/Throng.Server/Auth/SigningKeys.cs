using System.Security.Cryptography;

namespace Throng.Server.Auth;

public static class SigningKeys
{
    /// <summary>
    /// 32 bytes are 44 characters of base64. The same number sets the size of a generated key, so a
    /// generated key passes Decode when it is read back.
    /// </summary>
    public const int MinimumBytes = 32;

    /// <summary>The key kept in <paramref name="path"/>, made and kept there owner-only on first use.</summary>
    public static byte[] LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            return Decode(File.ReadAllText(path).Trim(), $"the signing key in \"{path}\"");
        }

        var key = RandomNumberGenerator.GetBytes(MinimumBytes);
        WriteOwnerOnly(path, Convert.ToBase64String(key));
        return key;
    }

    /// <summary>A key given as base64; <paramref name="what"/> names it in the refusal.</summary>
    public static byte[] Decode(string text, string what)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new SigningKeyException($"{what} is not base64");
        }

        return key.Length >= MinimumBytes ? key : throw new SigningKeyException($"{what} has {key.Length} bytes; it needs at least {MinimumBytes}");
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
