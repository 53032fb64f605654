using System.Globalization;
using System.Net;
using System.Text.Json;
using Throng.Engine.Platform;

namespace Throng.Game.Online;

public sealed partial class ServerRequest
{
    public const string UserNotExistError = "UserNotExistError";
    public const string InvalidRefreshToken = "InvalidRefreshToken";
    public const string TokenExpiredError = "TokenExpiredError";

    /// <summary>How long, in game time, the advertising identifier may take to answer.</summary>
    public const float AdvertisingAnswerSeconds = 3f;

    /// <summary>Signs in with the stored provider; the outcome lives only in the stored tokens, so the answer is always None.</summary>
    public Task<AuthResponse> Authorize() => AuthorizeAsync();

    public Task<AuthResponse> AuthReq() => AuthReqAsync();

    public Task<AuthResponse> RefreshReq() => RefreshReqAsync();

    /// <summary>True when an access token is stored, else whether a fresh sign-in succeeded.</summary>
    public Task<bool> ChechAccessToken() => ChechAccessTokenAsync();

    /// <summary>True when the answer said the access token expired: the tokens were refreshed and the request must be sent again.</summary>
    public Task<bool> CheckResponse(HttpResponseMessage response) => CheckResponseAsync(response);

    private async Task<AuthResponse> AuthorizeAsync()
    {
        Log.Info("Authorize");
        if (AuthProvider == Providers.None)
        {
            AuthProvider = Providers.AdvId;
        }

        var userId = AuthProvider switch
        {
            Providers.AdvId => await AdvertisingUserId(),
            Providers.GooglePlay or Providers.GameCenter => GameServices.localUserId,
            _ => throw new NotImplementedException($"ServerRequest::Authorize() provider \"{AuthProvider}\" is not implemented"),
        };

        AuthToken = userId;
        await AuthReqAsync();
        return new AuthResponse(ErrorCode.None);
    }

    private static async Task<string> AdvertisingUserId()
    {
        var deviceId = DeviceIdentifier.deviceUniqueIdentifier;
        string? userId = null;
        var askedAt = Time.time;
        AdvertisingIdentifier.RequestAdvertisingIdentifierAsync((id, enabled, message) =>
        {
            userId = enabled ? id : deviceId;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "RequestAdvertisingIdentifierAsync: id {0} enabled: {1} msg {2}", id, enabled, message));
        });

        while (userId == null && Time.time - askedAt < AdvertisingAnswerSeconds)
        {
            await Task.Delay(50);
        }

        if (userId == null)
        {
            Log.Warning("RequestAdvertisingIdentifierAsync failed!");
            return deviceId;
        }

        return userId;
    }

    private async Task<AuthResponse> AuthReqAsync()
    {
        if (!await Reachable())
        {
            return new AuthResponse(ErrorCode.NotInternet);
        }

        // A request that meets no tokens before the loading screen has signed in would send
        // provider "None", which no server takes; it signs in the way Authorize would.
        if (AuthProvider == Providers.None)
        {
            AuthProvider = Providers.AdvId;
        }

        SetAuthorization(AccessToken);
        var deviceId = DeviceIdentifier.deviceUniqueIdentifier;
        Log.Info("AuthProvider: " + AuthProvider + " DeviceId: " + deviceId);
        if (AuthToken.Length == 0)
        {
            AuthToken = deviceId;
        }

        return await SendTokenRequest(AuthPath, RequestBodies.SignIn(AuthProvider, AuthToken, deviceId));
    }

    private async Task<AuthResponse> RefreshReqAsync()
    {
        if (!await Reachable())
        {
            return new AuthResponse(ErrorCode.NotInternet);
        }

        if (RefreshToken.Length == 0)
        {
            return await AuthReqAsync();
        }

        var deviceId = DeviceIdentifier.deviceUniqueIdentifier;
        Log.Info("AuthProvider: " + AuthProvider + " DeviceId: " + deviceId);
        SetAuthorization(RefreshToken);
        return await SendTokenRequest(RefreshPath, RequestBodies.Refresh(deviceId));
    }

    private async Task<bool> ChechAccessTokenAsync() =>
        AccessToken.Length > 0 || (await Shared(ref _signIn, AuthReqAsync)).IsSuccess;

    /// <summary>
    /// Routines side by side (the score and level updates after a match) that both need a sign-in
    /// or a refresh wait for one: a second sign-in would end the first one's session on the
    /// server, and a refresh token sent twice ends the session outright.
    /// </summary>
    private static Task<AuthResponse> Shared(ref Task<AuthResponse>? underWay, Func<Task<AuthResponse>> start)
    {
        if (underWay is { IsCompleted: false } running)
        {
            return running;
        }

        underWay = start();
        return underWay;
    }

    private async Task<bool> CheckResponseAsync(HttpResponseMessage response)
    {
        try
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "response.StatusCode: {0}", response.StatusCode));
            if (response.StatusCode != HttpStatusCode.InternalServerError)
            {
                return false;
            }

            var body = await response.Content.ReadAsStringAsync();
            Log.Info("Response Body: " + body);
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("code", out _) &&
                root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString() == TokenExpiredError)
            {
                await Shared(ref _refresh, RefreshReqAsync);
                return true;
            }

            return false;
        }
        catch (Exception exception)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception: {0}", exception.Message));
            return false;
        }
    }

    // The body is sent with the header the caller has just set, in the same step.
    private async Task<AuthResponse> SendTokenRequest(string path, string body)
    {
        var response = await Post(path, body);
        if (response == null)
        {
            return new AuthResponse(ErrorCode.UnknownError);
        }

        using (response)
        {
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return new AuthResponse(ErrorCode.UnknownError);
            }

            var text = await response.Content.ReadAsStringAsync();
            Log.Info("Response Body: " + AnswerBodies.WithoutTokens(text));
            return ReadTokens(text);
        }
    }

    private AuthResponse ReadTokens(string text)
    {
        if (!AnswerBodies.TryParse(text, out var document))
        {
            return new AuthResponse(ErrorCode.BadJson);
        }

        using (document)
        {
            var root = document.RootElement;
            if (AnswerBodies.Error(root) is { } error)
            {
                if (error is UserNotExistError or InvalidRefreshToken)
                {
                    AccessToken = "";
                    RefreshToken = "";
                }

                return new AuthResponse(ErrorCode.UnknownError);
            }

            if (AnswerBodies.String(root, "access") is not { Length: > 0 } access || AnswerBodies.String(root, "refresh") is not { Length: > 0 } refresh)
            {
                return new AuthResponse(ErrorCode.BadJson);
            }

            AccessToken = access;
            RefreshToken = refresh;
            return new AuthResponse(ErrorCode.None, access, refresh);
        }
    }

    // The embedded server's address is settled before anything asks whether it answers.
    private static async Task<bool> Reachable()
    {
        await EmbeddedServer.Ready;
        return await InternetReachability.IsReachableAsync();
    }

    /// <summary>The response, or null after logging a transport error (refused, time-out, no address).</summary>
    private static async Task<HttpResponseMessage?> Post(string path, string body)
    {
        try
        {
            return await Client.PostAsync(BaseAPIURL + path, RequestBodies.Content(body));
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception in web request {0}: {1}", "Test", exception.Message));
            return null;
        }
    }
}
