/*
 * Plays both the service module and the remote configuration it reads from: the object hands
 * itself to its own FirebaseConfigs, so the two always share one set of values. It starts enabled
 * but still initializing, and stays so until a test calls Ready.
 */
using Throng.Engine.Platform;
using Throng.Game.Core;
using Throng.Game.Online;

namespace Throng.Game.Tests.Match;

/// <summary>A remote-configuration module that is ready when the test says so and answers the match length and bonus it is given.</summary>
internal sealed class MatchServices : IFirebaseModule, IRemoteConfig
{
    private ModuleStatus _status = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;

    public MatchServices() => Configs = new FirebaseConfigs(this);

    public FirebaseConfigs Configs { get; }

    public ModuleStatus Status => _status;

    public long TimeMatch { get; set; }

    public long AdsBonusUnitCount { get; set; }

    public bool DeveloperMode { get; set; }

    /// <summary>
    /// Changes the field itself: ModuleStatus is a value type, so a change made to what Status
    /// returns would be lost.
    /// </summary>
    public void Ready() => _status.ReplaceFlags(ModuleStatus.ProcessingInitialize, ModuleStatus.CompleteInitialize);

    /// <summary>
    /// Reads the properties at call time, so a test can change them between reads. A key not listed
    /// here answers 0 rather than throwing.
    /// </summary>
    public long GetLong(string key) => key switch
    {
        "TimeMatch" => TimeMatch,
        "AdsBonusUnitCount" => AdsBonusUnitCount,
        _ => 0,
    };

    public void Initialize()
    {
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void Dispose()
    {
    }

    public void SendEvent(string key, AnalyticsParameter[] parameters)
    {
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
    }

    public Task<bool> FetchAsync(TimeSpan cacheExpiration) => Task.FromResult(true);

    public bool Activate() => true;

    public string GetString(string key) => string.Empty;

    public bool GetBool(string key) => false;

    public double GetDouble(string key) => 0;
}
