using Throng.Engine.Platform;

namespace Throng.Game.Tests.Online;

/// <summary>A remote-configuration service that writes down every call made to it.</summary>
internal sealed class RecordingRemoteConfig : IRemoteConfig
{
    public List<string> Calls { get; } = [];

    public IReadOnlyDictionary<string, object>? Defaults { get; private set; }

    public bool FetchSucceeds { get; set; } = true;

    /// <summary>Thrown by the fetch after it has gone asynchronous, as a broken client would.</summary>
    public Exception? FetchFailure { get; set; }

    /// <summary>When set, the fetch finishes on a pool thread after this long, as a network reply does.</summary>
    public TimeSpan? ReplyDelay { get; set; }

    public int? ActivatedOnThread { get; private set; }

    public bool DeveloperMode
    {
        get => false;
        set => Calls.Add($"DeveloperMode={value}");
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        Calls.Add("SetDefaults");
        Defaults = defaults;
    }

    public async Task<bool> FetchAsync(TimeSpan cacheExpiration)
    {
        Calls.Add($"Fetch({cacheExpiration.TotalSeconds})");
        if (ReplyDelay is { } delay)
        {
            await Task.Delay(delay).ConfigureAwait(false);
        }
        else
        {
            await Task.Yield();
        }

        if (FetchFailure != null)
        {
            throw FetchFailure;
        }

        return FetchSucceeds;
    }

    public bool Activate()
    {
        Calls.Add("Activate");
        ActivatedOnThread = Environment.CurrentManagedThreadId;
        return true;
    }

    public string GetString(string key) => "";

    public bool GetBool(string key) => false;

    public long GetLong(string key) => 0;

    public double GetDouble(string key) => 0;
}
