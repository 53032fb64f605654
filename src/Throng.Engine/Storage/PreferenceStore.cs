namespace Throng.Engine.Storage;

/// <summary>
/// Integers, floats and strings by key, kept in memory and written to one JSON file on
/// <see cref="Save"/>. A missing key, or a key holding another kind, reads as the caller's
/// default. A damaged file is set aside: the store starts empty, or, when only some keys hold
/// the wrong kind, with every other key. Nothing here throws.
/// Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly IFileSystem _fileSystem;
    private PreferenceData _data = new();
    private bool _changed;

    public PreferenceStore(string path, IFileSystem? fileSystem = null)
    {
        Path = path;
        _fileSystem = fileSystem ?? PhysicalFileSystem.Instance;
        Load();
    }

    public string Path { get; }

    /// <summary>Whether a value was set or deleted since the last save that got through.</summary>
    public bool HasUnsavedChanges => _changed;

    /// <summary>Opens the preference file in the given data folder.</summary>
    public static PreferenceStore InFolder(string dataFolder, IFileSystem? fileSystem = null) =>
        new(System.IO.Path.Combine(dataFolder, FileName), fileSystem);

    public int GetInt(string key, int defaultValue = 0) => _data.Ints.GetValueOrDefault(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _data.Floats.GetValueOrDefault(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _data.Strings.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value)
    {
        _data.Remove(key);
        _data.Ints[key] = value;
        _changed = true;
    }

    public void SetFloat(string key, float value)
    {
        _data.Remove(key);
        _data.Floats[key] = value;
        _changed = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _data.Remove(key);
        _data.Strings[key] = value;
        _changed = true;
    }

    public bool HasKey(string key) => _data.Contains(key);

    public void DeleteKey(string key)
    {
        _data.Remove(key);
        _changed = true;
    }

    public void DeleteAll()
    {
        _data.Clear();
        _changed = true;
    }

    /// <summary>Writes every value to disk atomically; on failure the previous file stays as it was and the failure is reported once a run.</summary>
    public bool Save()
    {
        try
        {
            DurableFile.Write(Path, PreferenceFile.Serialize(_data), _fileSystem, ownerOnly: false);
            _changed = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DataFolderWrites.Report(Path, exception);
            return false;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
            {
                return;
            }

            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PreferenceStore::Load() cannot read \"{Path}\", starting from defaults: {exception.Message}");
            return;
        }

        var dropped = new List<string>();
        try
        {
            _data = PreferenceFile.Parse(bytes, dropped);
        }
        catch (InvalidDataException damage)
        {
            var asidePath = DurableFile.MoveAside(Path, _fileSystem);
            Log.Warning(asidePath != null
                ? $"PreferenceStore::Load() damaged preferences ({damage.Message}) moved aside to \"{asidePath}\", starting from defaults"
                : $"PreferenceStore::Load() damaged preferences ({damage.Message}) in \"{Path}\" could not be moved aside, starting from defaults");
            return;
        }

        if (dropped.Count > 0)
        {
            SetAsideWithDroppedKeys(dropped);
        }
    }

    /// <summary>One bad value costs only its own key; the file is still kept aside, as it is damaged.</summary>
    private void SetAsideWithDroppedKeys(List<string> dropped)
    {
        var names = "\"" + string.Join("\", \"", dropped) + "\"";
        var asidePath = DurableFile.MoveAside(Path, _fileSystem);
        Log.Warning(asidePath != null
            ? $"PreferenceStore::Load() damaged preferences moved aside to \"{asidePath}\"; dropped the keys that no longer read: {names}; kept the others"
            : $"PreferenceStore::Load() damaged preferences in \"{Path}\" could not be moved aside; dropped the keys that no longer read: {names}; kept the others");
    }
}
