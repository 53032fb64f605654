namespace Throng.Engine.Platform;

/// <summary>
/// The advertising-identifier query. A desktop has no advertising identifier and no tracking
/// consent, so it answers at once with tracking disabled and the device identifier, which is
/// what a phone with tracking switched off leads the game to use anyway.
/// </summary>
public static class AdvertisingIdentifier
{
    public const string DesktopMessage = "no advertising identifier on the desktop";

    /// <summary>Answers through <paramref name="callback"/> (identifier, tracking enabled, message); false when no answer will come.</summary>
    public static bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> callback)
    {
        callback(DeviceIdentifier.deviceUniqueIdentifier, false, DesktopMessage);
        return true;
    }
}
