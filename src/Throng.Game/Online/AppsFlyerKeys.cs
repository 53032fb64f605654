using System.Text.Json.Serialization;

namespace Throng.Game.Online;

/// <summary>The attribution service's keys, set on the application record. Never written to the log.</summary>
public readonly struct AppsFlyerKeys
{
    [JsonConstructor]
    public AppsFlyerKeys(string? appKey, string? androidKey, string? iosKey)
    {
        AppKey = appKey ?? "";
        AndroidKey = androidKey ?? "";
        IosKey = iosKey ?? "";
    }

    public string AppKey { get; }

    public string AndroidKey { get; }

    public string IosKey { get; }
}
