namespace Throng.Engine.Platform;

/// <summary>
/// The social network's SDK as far as the game uses it: initialisation with a completion and a
/// hide callback, whether it is initialised, and the app-activation report. The desktop has no
/// such SDK, so initialisation completes on the caller's next step and activations are only
/// counted and logged. A test can make the next initialisation fail.
/// </summary>
public static class SocialSdk
{
    static SocialSdk() => StaticState.RegisterReset(Reset);

    public static bool IsInitialized { get; private set; }

    /// <summary>App activations reported since the process (or the last reset) began.</summary>
    public static int Activations { get; private set; }

    /// <summary>When set, initialisation completes without the SDK becoming initialised.</summary>
    public static bool FailInitialisation { get; set; }

    public static async Task Init(Action? onInitComplete, Action<bool>? onHideUnity)
    {
        await Task.Yield();
        IsInitialized = !FailInitialisation;
        onInitComplete?.Invoke();
    }

    public static void ActivateApp()
    {
        Activations++;
        Log.Info("SocialSdk::ActivateApp()");
    }

    public static void Reset()
    {
        IsInitialized = false;
        Activations = 0;
        FailInitialisation = false;
    }
}
