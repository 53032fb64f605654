using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Throng.Server.Auth;

/// <summary>Refresh tokens are random; what the database keeps of them and of credentials is only a hash.</summary>
public static class Secrets
{
    public static string NewRefreshToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>SHA-256 as lowercase hex; the kind keeps a credential and a device id of the same text apart.</summary>
    public static string Hash(string kind, string value) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(kind + "\n" + value)));
}
