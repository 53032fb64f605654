namespace Throng.Engine.Platform;

/// <summary>
/// The platform game-services sign-in. The desktop has no such account, so every sign-in
/// reports failure (on the caller's next step, as a real sign-in would) and the game falls back
/// to the advertising identifier. Both events are raised on the main thread, so their handlers
/// may touch the scene.
/// </summary>
public static class GameServices
{
    static GameServices() => StaticState.RegisterReset(Reset);

    /// <summary>Raised with the server authorisation code when a sign-in succeeds.</summary>
    public static event Action<string>? onAuthenticateSuccess;

    public static event Action? onAuthenticateFailed;

    /// <summary>Whether this platform has game services at all; the desktop has none.</summary>
    public static bool isSupported => false;

    public static bool isAuthenticated => false;

    /// <summary>The signed-in local user's id; empty while nobody is signed in.</summary>
    public static string localUserId => "";

    public static async Task Authenticate()
    {
        await Task.Yield();
        onAuthenticateFailed?.Invoke();
    }

    /// <summary>Signs the local user out; with nobody signed in there is nothing to do.</summary>
    public static void SignOut()
    {
    }

    /// <summary>A backend that has game services reports a successful sign-in here, from the main thread.</summary>
    public static void ReportAuthenticated(string serverAuthCode) => onAuthenticateSuccess?.Invoke(serverAuthCode);

    public static void Reset()
    {
        onAuthenticateSuccess = null;
        onAuthenticateFailed = null;
    }
}
