using System.Text.Json.Serialization;
using Throng.Engine.Platform;

namespace Throng.Game.Online;

/// <summary>
/// The remote-configuration part of the service module: hands the record's defaults to the
/// service, fetches fresh values, activates them and answers typed reads by key. Reads give
/// the service's current value whatever <see cref="IsEnable"/> says.
/// </summary>
public sealed class FirebaseConfigs : IFirebaseInternalSubModule
{
    [JsonInclude, JsonPropertyName("_defValues")]
    private Dictionary<string, VarValue> _defValues = new(StringComparer.Ordinal);

    private IRemoteConfig? _remoteConfig;

    public FirebaseConfigs()
    {
    }

    public FirebaseConfigs(IRemoteConfig remoteConfig) => _remoteConfig = remoteConfig;

    [JsonIgnore]
    public bool IsEnable { get; private set; }

    /// <summary>Defaults from the application record, by key.</summary>
    [JsonIgnore]
    public IDictionary<string, VarValue> DefValues => _defValues;

    private IRemoteConfig RemoteConfig => _remoteConfig ??= ServiceClients.RemoteConfig;

    /// <summary>
    /// A fetch that fails has been logged by the service and leaves the previous values; the
    /// task then completes normally with <see cref="IsEnable"/> false, so the module that
    /// waits on it can still finish starting.
    /// </summary>
    public async Task Initialize()
    {
        var service = RemoteConfig;
        if (_defValues.Count > 0)
        {
            var defaults = new Dictionary<string, object>(_defValues.Count, StringComparer.Ordinal);
            foreach (var (key, value) in _defValues)
            {
                defaults[key] = value.GetValue();
            }

            service.SetDefaults(defaults);
        }

        service.DeveloperMode = true;

        // The game's own server may still be starting; its address is only known once it listens.
        await EmbeddedServer.Ready;
        if (!await service.FetchAsync(TimeSpan.Zero))
        {
            return;
        }

        service.Activate();
        IsEnable = true;
    }

    public string GetString(string key) => RemoteConfig.GetString(key);

    public bool GetBool(string key) => RemoteConfig.GetBool(key);

    public long GetLong(string key) => RemoteConfig.GetLong(key);

    public double GetDouble(string key) => RemoteConfig.GetDouble(key);
}
