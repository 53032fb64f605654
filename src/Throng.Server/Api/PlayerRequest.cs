/*
 * Runs a signed-in request up to its handler and stops at the first step that fails, so a refused
 * token is answered without the body being read.
 */
using System.Text.Json;
using Throng.Server.Auth;
using Throng.Server.Storage;

namespace Throng.Server.Api;

/// <summary>The steps every signed-in request shares: the token first, then the body, then the handler.</summary>
public sealed class PlayerRequest(ApiOptions settings, IGameStore store, AccessTokenSigner signer, TimeProvider clock)
{
    public delegate Task<IResult> Handler(JsonElement body, AccessToken caller, IGameStore store, DateTimeOffset now);

    public async Task<IResult> HandleAsync(HttpRequest request, Handler handler)
    {
        var (caller, refusal) = await Caller.AuthenticateAsync(request, signer, store, clock);
        if (refusal != null)
        {
            return refusal;
        }

        var (document, error) = await RequestBody.ReadObjectAsync(request, settings.MaxBodyBytes);
        if (document == null)
        {
            return Answers.Error(error!);
        }

        using (document)
        {
            // Awaited inside the using block because the body element reads from the document,
            // which must not be disposed before the handler finishes.
            return await handler(document.RootElement, caller, store, clock.GetUtcNow());
        }
    }
}
