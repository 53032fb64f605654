namespace Throng.Game.Online;

/// <summary>What a sign-in or a token refresh came to; the tokens are absent unless it succeeded.</summary>
public readonly record struct AuthResponse(ServerRequest.ErrorCode ErrorCode, string? AccessToken, string? RefreshToken)
{
    public AuthResponse(ServerRequest.ErrorCode errorCode)
        : this(errorCode, null, null)
    {
    }

    public bool IsSuccess => ErrorCode == ServerRequest.ErrorCode.None;
}
