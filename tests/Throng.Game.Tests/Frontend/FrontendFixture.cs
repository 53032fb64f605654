/*
 * Stands in for the Firebase and analytics modules, so that a test can set remote values through
 * the indexer and read back the events that were sent. Install registers the fixture itself as the
 * first module and an AnalyticsProxy as the second, and both share one status and one
 * EventGenerator. That generator is built over three recorders, of which EngineEvents formats the
 * engine's.
 */
using Throng.Engine.Platform;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Tests.Online;

namespace Throng.Game.Tests.Frontend;

/// <summary>Stand-in service modules: remote values from a table, analytics into a recorder.</summary>
internal sealed class FrontendFixture : IFirebaseModule, IAnalyticsModule, IRemoteConfig
{
    private readonly Dictionary<string, string> _values = [];
    private ModuleStatus _status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

    public FrontendFixture()
    {
        Configs = new FirebaseConfigs(this);
        Generator = new EventGenerator(Attribution, Engine, Service);
    }

    public RecordingReceiver Attribution { get; } = new();

    public RecordingReceiver Engine { get; } = new();

    public RecordingReceiver Service { get; } = new();

    public EventGenerator Generator { get; }

    public FirebaseConfigs Configs { get; }

    public ModuleStatus Status => _status;

    public bool DeveloperMode { get; set; }

    /// <summary>
    /// Setting a key again replaces its value, which lets a test change a remote value after
    /// Install.
    /// </summary>
    public string this[string key]
    {
        set => _values[key] = value;
    }

    /// <summary>Event names with their parameters as "name=value" text, as the engine analytics got them.</summary>
    public IEnumerable<string> EngineEvents => Engine.Events.Select(e => $"{e.Name}({string.Join(",", e.Parameters.Select(p => $"{p.Name}={p.Value}"))})");

    /// <summary>Builds the registry with the two service modules, then any further ones given.</summary>
    public void Install(params ModuleConstructorInfo[] more) => new App(
    [
        new ModuleConstructorInfo(typeof(IFirebaseModule), new DefaultConstructor(this)),
        new ModuleConstructorInfo(typeof(IAnalyticsModule), new DefaultConstructor(new AnalyticsProxy(this))),
        .. more,
    ]).Initialize(false);

    /// <summary>
    /// There is one shared generator, so beginning an event discards whatever an earlier one left
    /// in it.
    /// </summary>
    public EventGenerator BeginEvent()
    {
        Generator.Clear();
        return Generator;
    }

    public void Initialize()
    {
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void Dispose()
    {
    }

    public void SendEvent(string key, AnalyticsParameter[] parameters) => Service.SendEvent(key, parameters);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
    }

    /// <summary>
    /// Fetching and activating succeed at once, so no test waits for remote values.
    /// </summary>
    public Task<bool> FetchAsync(TimeSpan cacheExpiration) => Task.FromResult(true);

    public bool Activate() => true;

    /// <summary>
    /// SetDefaults keeps nothing, so a key that was not set reads as empty text; GetBool then gives
    /// false, and GetLong and GetDouble give 0.
    /// </summary>
    public string GetString(string key) => _values.GetValueOrDefault(key, string.Empty);

    /// <summary>
    /// Only the exact text "true" counts; "True" or "1" gives false.
    /// </summary>
    public bool GetBool(string key) => GetString(key) == "true";

    public long GetLong(string key) => long.TryParse(GetString(key), out var value) ? value : 0;

    public double GetDouble(string key) => double.TryParse(GetString(key), out var value) ? value : 0;

    /// <summary>
    /// Gives the registry a second object for analytics while status and events stay with the
    /// owner. Its SetEnable does nothing, so the shared status changes only through the fixture.
    /// </summary>
    private sealed class AnalyticsProxy(FrontendFixture owner) : IAnalyticsModule
    {
        public ModuleStatus Status => owner.Status;

        public EventGenerator BeginEvent() => owner.BeginEvent();

        public void Initialize()
        {
        }

        public void SetEnable(bool value)
        {
        }

        public void Dispose()
        {
        }
    }
}
