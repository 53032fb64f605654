using Throng.Engine.Storage;

namespace Throng.Engine.Platform;

/// <summary>
/// Remote configuration fetched from the game server (GET {server}/api/config). Activated
/// values are kept in the data folder, so the next start answers with them until a newer
/// fetch is activated. Reads may come from any thread; the maps are swapped under one lock.
/// </summary>
public sealed partial class RemoteConfigClient : IRemoteConfig, IDisposable
{
    public const string KeptFileName = "remote-config.json";
    public const string ConfigPath = "/api/config";

    private readonly object _lock = new();
    private readonly string _keptPath;
    private Dictionary<string, RemoteValue> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteValue> _active = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteValue>? _fetched;
    private RemoteValueSource _activeSource = RemoteValueSource.Kept;

    public RemoteConfigClient(string dataFolder, HttpMessageHandler? handler = null)
    {
        _keptPath = Path.Combine(dataFolder, KeptFileName);
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = Timeout.InfiniteTimeSpan;
        LoadKept();
    }

    public bool DeveloperMode { get; set; }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        var converted = new Dictionary<string, RemoteValue>(defaults.Count, StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            if (RemoteValue.TryFromObject(value, out var remoteValue))
            {
                converted[key] = remoteValue;
            }
            else
            {
                Log.Warning($"RemoteConfigClient::SetDefaults() ignoring \"{key}\": a {value?.GetType().Name ?? "null"} cannot be a remote value");
            }
        }

        lock (_lock)
        {
            _defaults = converted;

            // Values kept by a version that took any kind are judged like a fresh fetch.
            if (_activeSource == RemoteValueSource.Kept)
            {
                RemoveMismatchedKinds(_active, converted, "SetDefaults() ignoring the kept");
            }
        }
    }

    public bool Activate()
    {
        Dictionary<string, RemoteValue> fetched;
        lock (_lock)
        {
            if (_fetched == null)
            {
                return false;
            }

            fetched = _fetched;
            RemoveMismatchedKinds(fetched, _defaults, "Activate() rejecting the fetched");
            _fetched = null;
            _active = fetched;
            _activeSource = RemoteValueSource.Fetched;
        }

        SaveKept(fetched);
        return true;
    }

    public string GetString(string key) => Find(key)?.AsString() ?? "";

    public bool GetBool(string key) => Find(key)?.AsBool() ?? false;

    public long GetLong(string key) => Find(key)?.AsLong() ?? 0;

    public double GetDouble(string key) => Find(key)?.AsDouble() ?? 0;

    public RemoteValueSource GetSource(string key)
    {
        lock (_lock)
        {
            return _active.ContainsKey(key) ? _activeSource : _defaults.ContainsKey(key) ? RemoteValueSource.Default : RemoteValueSource.None;
        }
    }

    /// <summary>Every known key with the value reads answer and where it came from, sorted by key.</summary>
    public IReadOnlyList<RemoteConfigEntry> Report()
    {
        lock (_lock)
        {
            var keys = new SortedSet<string>(_defaults.Keys, StringComparer.Ordinal);
            keys.UnionWith(_active.Keys);
            var entries = new List<RemoteConfigEntry>(keys.Count);
            foreach (var key in keys)
            {
                var fromActive = _active.TryGetValue(key, out var value);
                if (!fromActive)
                {
                    value = _defaults[key];
                }

                entries.Add(new RemoteConfigEntry(key, value.AsString(), fromActive ? _activeSource : RemoteValueSource.Default));
            }

            return entries;
        }
    }

    public void Dispose() => _http.Dispose();

    private RemoteValue? Find(string key)
    {
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var value) || _defaults.TryGetValue(key, out value))
            {
                return value;
            }

            return null;
        }
    }

    /// <summary>
    /// A value of another kind than its default would read as 0, "" or false (a match of no
    /// seconds), so it is dropped and the default stays; every other value stands on its own.
    /// </summary>
    private static void RemoveMismatchedKinds(Dictionary<string, RemoteValue> values, Dictionary<string, RemoteValue> defaults, string action)
    {
        foreach (var (key, value) in values)
        {
            if (defaults.TryGetValue(key, out var fallback) && !fallback.Accepts(value))
            {
                Log.Warning($"RemoteConfigClient::{action} \"{key}\": {value.DescribeKind()} ({value.AsString()}) where the default is {fallback.DescribeKind()}");
                values.Remove(key);
            }
        }
    }

    private void LoadKept()
    {
        try
        {
            if (File.Exists(_keptPath))
            {
                _active = RemoteConfigDocument.Parse(File.ReadAllBytes(_keptPath));
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"RemoteConfigClient::LoadKept() ignoring \"{_keptPath}\": {exception.Message}");
        }
    }

    private void SaveKept(Dictionary<string, RemoteValue> values)
    {
        try
        {
            DurableFile.Write(_keptPath, RemoteConfigDocument.Serialize(values), PhysicalFileSystem.Instance, ownerOnly: false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DataFolderWrites.Report(_keptPath, exception);
        }
    }
}
