namespace Throng.Engine.Platform;

/// <summary>
/// The remote-configuration service as the game uses it: defaults, a fetch, an activation and
/// typed reads. Reads answer with the activated value, else the default, else "", false or 0.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>When on, every fetched key and value is written to the log.</summary>
    bool DeveloperMode { get; set; }

    /// <summary>Replaces the defaults. Values must be strings, booleans or numbers.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the server's values unless this run fetched within cacheExpiration. Never throws:
    /// a failure is logged, leaves the current values and answers false.
    /// </summary>
    Task<bool> FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the ones reads answer with; false when nothing new was fetched.</summary>
    bool Activate();

    string GetString(string key);

    bool GetBool(string key);

    long GetLong(string key);

    double GetDouble(string key);
}
