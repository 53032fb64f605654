using System.Net.Http.Headers;
using Throng.Engine.Platform;
using Throng.Engine.Storage;

namespace Throng.Game.Online;

/// <summary>
/// The one client of the game server: a process-wide instance on one HTTP client, holding the
/// stored tokens and the sign-in provider, with one asynchronous operation per endpoint. Nothing
/// here throws towards the game: a failed request leaves a log line and an error code. Like every
/// await in the game, each of its awaits resumes on the main thread.
/// </summary>
public sealed partial class ServerRequest
{
    public const int CheckResponseCount = 3;
    public const string AccessTokenKey = "AccessToken";
    public const string RefreshTokenKey = "RefreshToken";
    public const string AuthProviderKey = "AuthProvider";
    public const string AuthTokenKey = "AuthToken";
    public const string AuthPath = "/auth/";
    public const string RefreshPath = "/auth/refresh";
    public const string LeaderboardPath = "/api/leaderboard/";
    public const string UpdateScorePath = "/api/leaderboard/updateScore";
    public const string UpdateLevelPath = "/api/user/updateLevel";
    public const string UpdateNamePath = "/api/user/updateName";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(6);

    // The nickname's key belongs to the stored preferences; the client only reads it.
    private const string UserNameKey = "UserName";

    private static ServerRequest? _instance;
    private static bool _isWaitUpdateInfo = true;

    private readonly List<Task> _updates = [];
    private string? _accessToken;
    private string? _refreshToken;
    private string? _authProvider;
    private string? _authToken;
    private Task<AuthResponse>? _signIn;
    private Task<AuthResponse>? _refresh;

    static ServerRequest() => StaticState.RegisterReset(Reset);

    private ServerRequest()
    {
        PeriodModes = ["week", "month", "ever"];
        GameServices.onAuthenticateSuccess += OnAuthenticateSuccess;
        GameServices.onAuthenticateFailed += OnAuthenticateFailed;
    }

    public static ServerRequest Instance => _instance ??= new ServerRequest();

    /// <summary>One client for every request; its default Authorization is set just before each send.</summary>
    public static HttpClient Client { get; } = new() { Timeout = RequestTimeout };

    /// <summary>The game server's base address, a setting; empty while none is known.</summary>
    public static string BaseAPIURL => ServiceSettings.ServerUrl ?? "";

    public string[] PeriodModes { get; }

    public string AccessToken
    {
        get => _accessToken ??= Credentials.GetString(AccessTokenKey);
        set => _accessToken = Store(AccessTokenKey, value);
    }

    public string RefreshToken
    {
        get => _refreshToken ??= Credentials.GetString(RefreshTokenKey);
        set => _refreshToken = Store(RefreshTokenKey, value);
    }

    public string AuthProvider
    {
        get => _authProvider ??= Preferences.GetString(AuthProviderKey, Providers.None);
        set
        {
            Preferences.SetString(AuthProviderKey, value);
            _authProvider = value;
        }
    }

    public string AuthToken
    {
        get => _authToken ??= Credentials.GetString(AuthTokenKey);
        set => _authToken = Store(AuthTokenKey, value);
    }

    /// <summary>Uploads the stored nickname once per run, the first time the menu asks; never while it is empty.</summary>
    public Task UpdateUserInfo()
    {
        if (!_isWaitUpdateInfo)
        {
            return Task.CompletedTask;
        }

        _isWaitUpdateInfo = false;
        var name = Preferences.GetString(UserNameKey);
        return name.Length == 0 ? Task.CompletedTask : UpdateNameReq(name);
    }

    public static void Reset()
    {
        if (_instance != null)
        {
            GameServices.onAuthenticateSuccess -= _instance.OnAuthenticateSuccess;
            GameServices.onAuthenticateFailed -= _instance.OnAuthenticateFailed;
        }

        _instance = null;
        _isWaitUpdateInfo = true;
    }

    private void OnAuthenticateSuccess(string serverAuthCode) => _ = SignInWithServicesCode(serverAuthCode);

    private void OnAuthenticateFailed()
    {
        AuthProvider = Providers.AdvId;
        var deviceId = DeviceIdentifier.deviceUniqueIdentifier;
        AdvertisingIdentifier.RequestAdvertisingIdentifierAsync((id, enabled, message) =>
        {
            AuthToken = enabled ? id : deviceId;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "RequestAdvertisingIdentifierAsync: id {0} enabled: {1} msg {2}", id, enabled, message));
            _ = AuthReq();
        });
    }

    private async Task SignInWithServicesCode(string serverAuthCode)
    {
        Log.Info("LocalAuthenticate success!");
        AuthProvider = Providers.GooglePlay;
        AuthToken = serverAuthCode;
        await Task.Delay(500);
        await AuthReqAsync();
    }

    private static string Store(string key, string value)
    {
        Credentials.SetString(key, value);
        return value;
    }

    private static void SetAuthorization(string token) =>
        Client.DefaultRequestHeaders.Authorization = token.Length == 0 ? null : new AuthenticationHeaderValue("Bearer", token);
}
