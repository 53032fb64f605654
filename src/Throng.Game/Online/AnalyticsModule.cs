using System.Text;
using System.Text.Json.Serialization;
using Throng.Engine.Platform;
using Throng.Game.Core;

namespace Throng.Game.Online;

/// <summary>Ready at once: starts the attribution service and hands out the one event builder.</summary>
public sealed class AnalyticsModule : IAnalyticsModule
{
    [JsonInclude, JsonPropertyName("_keysAppsFlyer")]
    private AppsFlyerKeys _keysAppsFlyer = new("", "", "");

    private ModuleStatus _module;
    private EventGenerator? _eventGenerator;

    [JsonIgnore]
    public ModuleStatus Status => _module;

    public void Initialize()
    {
        _module = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;
        var receivers = ServiceClients.Analytics;
        _eventGenerator = new EventGenerator(receivers.AttributionService, receivers.EngineAnalytics, App.GetModule<IFirebaseModule>());

        // The attribution stand-in records events to its own stream and needs no key to do so;
        // the keys stay on the record for a real service and are never logged.
        var configured = _keysAppsFlyer.AppKey.Length > 0 ? "with" : "without";
        Log.Info($"AnalyticsModule:: Initialize() attribution service started {configured} an app key");
    }

    public void SetEnable(bool value) => _module.SetEnable(value);

    public EventGenerator BeginEvent()
    {
        if (_eventGenerator == null)
        {
            throw new InvalidOperationException("AnalyticsModule:: BeginEvent() before Initialize()");
        }

        _eventGenerator.Clear();
        return _eventGenerator;
    }

    public void GetDetails(StringBuilder builder, out GameObject? root) => root = null;

    public void Dispose()
    {
    }
}
