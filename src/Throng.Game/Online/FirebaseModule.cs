using System.Text;
using System.Text.Json.Serialization;
using Throng.Engine.Platform;
using Throng.Game.Core;

namespace Throng.Game.Online;

/// <summary>
/// Starts the online services once per run: checks the services' dependencies, then fetches and
/// activates the remote configuration. Analytics events sent before the check answers are held
/// back and delivered in order once it answers "available"; after a failed check they are dropped.
/// Every step of the start resumes on the main thread.
/// </summary>
public sealed class FirebaseModule : IFirebaseModule
{
    [JsonInclude, JsonPropertyName("_enableConfigs")]
    private bool _enableConfigs = true;

    [JsonInclude, JsonPropertyName("_configs")]
    private FirebaseConfigs _configs = new();

    private Queue<PendingEvent>? _waitEvents;
    private AnalyticStatus _analyticStatus;
    private ModuleStatus _status;
    private IAnalyticsReceiver? _analyticsService;

    public FirebaseModule()
    {
    }

    /// <summary>A module with its own service and receiver, for tools and tests.</summary>
    public FirebaseModule(FirebaseConfigs configs, bool enableConfigs, IAnalyticsReceiver? analyticsService = null)
    {
        _configs = configs;
        _enableConfigs = enableConfigs;
        _analyticsService = analyticsService;
    }

    [JsonIgnore]
    public ModuleStatus Status => _status;

    [JsonIgnore]
    public FirebaseConfigs Configs => _configs;

    [JsonIgnore]
    public AnalyticStatus AnalyticStatus => _analyticStatus;

    [JsonIgnore]
    public int WaitingEvents => _waitEvents?.Count ?? 0;

    private IAnalyticsReceiver AnalyticsService => _analyticsService ??= ServiceClients.Analytics.AnalyticsService;

    public void Initialize() => _ = InitializeAsync();

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void SendEvent(string key, AnalyticsParameter[] parameters)
    {
        switch (_analyticStatus)
        {
            case AnalyticStatus.Ready:
                AnalyticsService.Send(key, parameters);
                break;
            case AnalyticStatus.Wait:
                (_waitEvents ??= new Queue<PendingEvent>()).Enqueue(new PendingEvent(key, parameters));
                break;
            case AnalyticStatus.Failed:
                break;
        }
    }

    public void GetDetails(StringBuilder builder, out GameObject? root) => root = null;

    public void Dispose()
    {
    }

    private async Task InitializeAsync()
    {
        Log.Info("FirebaseModule:: BeginInitialize...");
        _analyticStatus = AnalyticStatus.Wait;
        _status = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;

        var availability = await CheckDependencies();
        if (availability != ServiceAvailability.Available)
        {
            _waitEvents?.Clear();
            _analyticStatus = AnalyticStatus.Failed;
        }
        else
        {
            _analyticStatus = AnalyticStatus.Ready;
            while (_waitEvents is { Count: > 0 })
            {
                var pending = _waitEvents.Dequeue();
                SendEvent(pending.Key, pending.Parameters);
            }
        }

        Log.Info("FirebaseModule:: SubModulesInitialize...");
        if (_enableConfigs)
        {
            await InitializeSubModule(_configs);
        }

        // A failed sub-module still lets the module complete: reads answer with the defaults or
        // the kept values, and a loading screen waiting for every module can move on.
        Log.Info("FirebaseModule:: CompleteInitialize");
        _status.ReplaceFlags(ModuleStatus.ProcessingInitialize, ModuleStatus.CompleteInitialize);
    }

    private static async Task<ServiceAvailability> CheckDependencies()
    {
        try
        {
            return await ServiceDependencies.CheckAsync();
        }
        catch (Exception exception)
        {
            Log.Error($"FirebaseModule:: dependency check failed: {exception.Message}");
            return ServiceAvailability.Unavailable;
        }
    }

    private static async Task InitializeSubModule(IFirebaseInternalSubModule subModule)
    {
        try
        {
            await subModule.Initialize();
        }
        catch (Exception exception)
        {
            Log.Error($"FirebaseModule:: {subModule.GetType().Name} failed to start: {exception.Message}");
        }
    }
}
