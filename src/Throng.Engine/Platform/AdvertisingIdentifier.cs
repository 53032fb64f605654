namespace Throng.Engine.Platform;

/// <summary>
/// The advertising-identifier query. A desktop has no advertising identifier and no tracking
/// consent, so it answers at once with tracking disabled and the device identifier, which is
/// what a phone with tracking switched off leads the game to use anyway.
/// </summary>
public static class AdvertisingIdentifier
{
    public const string DesktopMessage = "no advertising identifier on the desktop";

    private static Func<Action<string, bool, string>, bool>? _platform;

    static AdvertisingIdentifier() => StaticState.RegisterReset(Reset);

    /// <summary>Answers through <paramref name="callback"/> (identifier, tracking enabled, message); false when no answer will come.</summary>
    public static bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> callback)
    {
        if (_platform != null)
        {
            return _platform(callback);
        }

        callback(DeviceIdentifier.deviceUniqueIdentifier, false, DesktopMessage);
        return true;
    }

    /// <summary>A platform that has an advertising identifier answers in the desktop's place (tests stand in for one).</summary>
    public static void Use(Func<Action<string, bool, string>, bool> platform) => _platform = platform;

    public static void Reset() => _platform = null;
}
