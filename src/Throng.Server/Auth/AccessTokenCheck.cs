namespace Throng.Server.Auth;

public enum AccessTokenCheck
{
    Valid,

    /// <summary>Missing, malformed, or not signed by this server.</summary>
    Invalid,

    /// <summary>Signed by us but past its lifetime; the game refreshes and retries on this one.</summary>
    Expired,
}
