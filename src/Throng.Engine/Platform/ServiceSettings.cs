using System.Text.Json;

namespace Throng.Engine.Platform;

/// <summary>
/// Process-wide settings of the online services, set by the executable from its command line
/// (--server URL, --services-unavailable) or from the settings file in the data folder.
/// </summary>
public static class ServiceSettings
{
    public const string SettingsFileName = "settings.json";
    public static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(3);

    private static string? _serverUrl;

    static ServiceSettings() => StaticState.RegisterReset(Reset);

    /// <summary>When set, the dependency check answers "unavailable" and analytics stay off for the run.</summary>
    public static bool ServicesUnavailable { get; set; }

    /// <summary>Base address of the game server, or null when none is configured.</summary>
    public static string? ServerUrl
    {
        get => _serverUrl;
        set => _serverUrl = Normalise(value);
    }

    /// <summary>How long a remote-configuration fetch may take before it counts as failed.</summary>
    public static TimeSpan FetchTimeout { get; set; } = DefaultFetchTimeout;

    /// <summary>The game's social-network page the offer invites to ("socialPage" in the settings file); none by default.</summary>
    public static string? SocialPageUrl { get; set; }

    /// <summary>The game's page in the app store the rating request leads to ("storePage" in the settings file); none by default.</summary>
    public static string? StorePageUrl { get; set; }

    /// <summary>Reads {"server": "http://host:port"} from a settings file; a missing or bad file changes nothing.</summary>
    public static void LoadFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            if (document.RootElement.TryGetProperty("server", out var server) && server.ValueKind == JsonValueKind.String)
            {
                ServerUrl = server.GetString();
            }

            if (document.RootElement.TryGetProperty("socialPage", out var page) && page.ValueKind == JsonValueKind.String)
            {
                SocialPageUrl = page.GetString();
            }

            if (document.RootElement.TryGetProperty("storePage", out var store) && store.ValueKind == JsonValueKind.String)
            {
                StorePageUrl = store.GetString();
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"ServiceSettings::LoadFile() ignoring \"{path}\": {exception.Message}");
        }
    }

    public static void Reset()
    {
        ServicesUnavailable = false;
        _serverUrl = null;
        SocialPageUrl = null;
        StorePageUrl = null;
        FetchTimeout = DefaultFetchTimeout;
    }

    // Only an absolute http(s) address is taken; anything else would send requests somewhere unintended.
    private static string? Normalise(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return null;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"ServiceSettings::ServerUrl ignoring \"{url}\": not an http or https address");
            return null;
        }

        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }
}
