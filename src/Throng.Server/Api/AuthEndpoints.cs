/*
 * Maps the two routes that hand out token pairs: one takes a provider's credential, the other a
 * refresh token. Both read the JSON body first and answer the first check that fails with its own
 * error code. A new refresh token is made here; the store is given only its hash, and the client
 * gets the token itself beside an access token signed for the session the store returned.
 */
using Throng.Server.Auth;
using Throng.Server.Storage;

namespace Throng.Server.Api;

/// <summary>Sign-in by provider and credential, and the rotation of refresh tokens.</summary>
public static class AuthEndpoints
{
    private const int MaxCredentialLength = 512;
    private const int MaxDeviceIdLength = 128;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/auth/", SignInAsync);
        routes.MapPost("/auth/refresh", RefreshAsync);
    }

    private static async Task<IResult> SignInAsync(HttpRequest request, ApiOptions settings, IGameStore store, AccessTokenSigner signer, TimeProvider clock)
    {
        var (document, error) = await RequestBody.ReadObjectAsync(request, settings.MaxBodyBytes);
        if (document == null)
        {
            return Answers.Error(error!);
        }

        using (document)
        {
            var body = document.RootElement;
            var provider = RequestBody.String(body, "provider", 32);
            // The match is exact and case-sensitive, so "GooglePlay" is refused; a missing, empty
            // or over-long field is null and ends here too.
            if (provider is not ("advid" or "googleplay" or "gamecenter"))
            {
                return Answers.Error(ApiErrors.InvalidProvider);
            }

            var credential = RequestBody.String(body, "token", MaxCredentialLength);
            if (credential == null)
            {
                return Answers.Error(ApiErrors.InvalidCredential);
            }

            var deviceId = RequestBody.String(body, "deviceId", MaxDeviceIdLength);
            if (deviceId == null)
            {
                return Answers.Error(ApiErrors.InvalidDeviceId);
            }

            var now = clock.GetUtcNow();
            var refresh = Secrets.NewRefreshToken();
            // The account key hashes provider and credential together, so the same credential
            // under two providers gives two different inputs. None of the accepted provider names
            // holds a line break, so the separator keeps the pairs distinct.
            var session = await store.SignInAsync(
                Secrets.Hash("account", provider + "\n" + credential),
                Secrets.Hash("device", deviceId),
                Secrets.Hash("refresh", refresh),
                now + settings.RefreshTokenLifetime,
                now);
            return Answers.Tokens(signer.Issue(session.UserId, session.SessionId, now + settings.AccessTokenLifetime), refresh);
        }
    }

    private static async Task<IResult> RefreshAsync(HttpRequest request, ApiOptions settings, IGameStore store, AccessTokenSigner signer, TimeProvider clock)
    {
        var (document, error) = await RequestBody.ReadObjectAsync(request, settings.MaxBodyBytes);
        if (document == null)
        {
            return Answers.Error(error!);
        }

        using (document)
        {
            var deviceId = RequestBody.String(document.RootElement, "deviceId", MaxDeviceIdLength);
            if (deviceId == null)
            {
                return Answers.Error(ApiErrors.InvalidDeviceId);
            }

            // The refresh token comes in the Authorization header, while the device id comes in
            // the body.
            var presented = Caller.BearerToken(request);
            // A missing or non-Bearer header gives null, and a scheme with only spaces after it an
            // empty string; both are refused before the store is called, as is a token over 128
            // characters.
            if (string.IsNullOrEmpty(presented) || presented.Length > 128)
            {
                return Answers.Error(ApiErrors.InvalidRefreshToken);
            }

            var now = clock.GetUtcNow();
            var next = Secrets.NewRefreshToken();
            // The next token is made before the rotation is known to succeed; it is sent only for
            // Rotated and otherwise dropped.
            var outcome = await store.RotateRefreshAsync(
                Secrets.Hash("refresh", presented),
                Secrets.Hash("device", deviceId),
                Secrets.Hash("refresh", next),
                now + settings.RefreshTokenLifetime,
                now);
            return outcome.Status switch
            {
                RefreshStatus.Rotated => Answers.Tokens(signer.Issue(outcome.Session.UserId, outcome.Session.SessionId, now + settings.AccessTokenLifetime), next),
                RefreshStatus.UserMissing => Answers.Error(ApiErrors.UserNotExist),
                _ => Answers.Error(ApiErrors.InvalidRefreshToken),
            };
        }
    }
}
