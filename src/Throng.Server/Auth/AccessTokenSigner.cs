using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;

namespace Throng.Server.Auth;

/// <summary>
/// Access tokens are a small fixed payload (version, user, session, expiry) and its
/// HMAC-SHA256, both base64url, joined by a dot. Nothing in them is secret; they only have to
/// be impossible to make without the key.
/// </summary>
public sealed class AccessTokenSigner(byte[] key)
{
    private const byte Version = 1;
    private const int PayloadLength = 1 + 8 + 8 + 8;
    private const int MacLength = 32;

    // One keyed HMAC per thread, reset after each use: the one-shot form looks the algorithm
    // up again on every call, behind a lock all request threads share.
    private readonly ThreadLocal<IncrementalHash> _macs = new(() => IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, key));

    public string Issue(long userId, long sessionId, DateTimeOffset expiresAt)
    {
        Span<byte> payload = stackalloc byte[PayloadLength];
        payload[0] = Version;
        BinaryPrimitives.WriteInt64BigEndian(payload[1..], userId);
        BinaryPrimitives.WriteInt64BigEndian(payload[9..], sessionId);
        BinaryPrimitives.WriteInt64BigEndian(payload[17..], expiresAt.ToUnixTimeSeconds());
        Span<byte> mac = stackalloc byte[MacLength];
        Sign(payload, mac);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(mac);
    }

    public AccessTokenCheck Check(string? token, DateTimeOffset now, out AccessToken accessToken)
    {
        accessToken = default;
        if (token == null || token.Length > 128)
        {
            return AccessTokenCheck.Invalid;
        }

        var dot = token.IndexOf('.');
        Span<byte> payload = stackalloc byte[PayloadLength];
        Span<byte> mac = stackalloc byte[MacLength];
        if (dot < 0
            || !TryDecode(token.AsSpan(0, dot), payload)
            || !TryDecode(token.AsSpan(dot + 1), mac)
            || payload[0] != Version)
        {
            return AccessTokenCheck.Invalid;
        }

        Span<byte> expected = stackalloc byte[MacLength];
        Sign(payload, expected);
        if (!CryptographicOperations.FixedTimeEquals(mac, expected))
        {
            return AccessTokenCheck.Invalid;
        }

        var expiresAt = DateTimeOffset.FromUnixTimeSeconds(BinaryPrimitives.ReadInt64BigEndian(payload[17..]));
        accessToken = new AccessToken(BinaryPrimitives.ReadInt64BigEndian(payload[1..]), BinaryPrimitives.ReadInt64BigEndian(payload[9..]), expiresAt);
        return now >= expiresAt ? AccessTokenCheck.Expired : AccessTokenCheck.Valid;
    }

    private void Sign(ReadOnlySpan<byte> payload, Span<byte> mac)
    {
        var hmac = _macs.Value!;
        hmac.AppendData(payload);
        hmac.GetHashAndReset(mac);
    }

    private static bool TryDecode(ReadOnlySpan<char> text, Span<byte> into) =>
        Base64Url.IsValid(text, out var length) && length == into.Length && Base64Url.DecodeFromChars(text, into) == into.Length;
}
