using Throng.Server.Auth;
using Throng.Server.Storage;

namespace Throng.Server.Api;

/// <summary>Who sent a request, from its "Bearer" access token.</summary>
public static class Caller
{
    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string Scheme = "Bearer ";
        return header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) ? header[Scheme.Length..].Trim() : null;
    }

    /// <summary>The caller's token, or the answer that refuses the request.</summary>
    public static async Task<(AccessToken Token, IResult? Refusal)> AuthenticateAsync(HttpRequest request, AccessTokenSigner signer, IGameStore store, TimeProvider clock)
    {
        switch (signer.Check(BearerToken(request), clock.GetUtcNow(), out var token))
        {
            case AccessTokenCheck.Invalid:
                return (token, Answers.Error(ApiErrors.InvalidAccessToken));
            case AccessTokenCheck.Expired:
                return (token, Answers.TokenExpired());
        }

        // A revoked session answers like an expiry: the game then refreshes, is told its
        // refresh token is no good, forgets both and signs in afresh.
        return await store.IsSessionLiveAsync(token.UserId, token.SessionId) ? (token, null) : (token, Answers.TokenExpired());
    }
}
