namespace Throng.Server.Auth;

/// <summary>What a valid access token says: whose it is, which session, and until when.</summary>
public readonly record struct AccessToken(long UserId, long SessionId, DateTimeOffset ExpiresAt);
