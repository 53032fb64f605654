namespace Throng.Server.Api;

/// <summary>What the endpoints are told from the settings: body size, token lifetimes, and the remote values they serve.</summary>
public sealed record ApiOptions(int MaxBodyBytes, TimeSpan AccessTokenLifetime, TimeSpan RefreshTokenLifetime, RemoteValues RemoteValues);
