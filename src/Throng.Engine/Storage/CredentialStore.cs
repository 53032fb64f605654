using System.Buffers;
using System.Text.Json;

namespace Throng.Engine.Storage;

/// <summary>
/// Secrets (server tokens, sign-in credentials) in a file of their own that only the owner
/// may read. Every change is written at once. Values never reach the log: messages name keys
/// and files only. Older builds kept these values in the plain preferences; a value still
/// found there is moved over on first read and removed from the plain file.
/// </summary>
public sealed class CredentialStore
{
    public const string FileName = "credentials.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly PreferenceStore? _plainStore;
    private readonly IFileSystem _fileSystem;

    public CredentialStore(string path, PreferenceStore? plainStore = null, IFileSystem? fileSystem = null)
    {
        Path = path;
        _plainStore = plainStore;
        _fileSystem = fileSystem ?? PhysicalFileSystem.Instance;
        // Comes last because loading needs Path and _fileSystem.
        Load();
    }

    public string Path { get; }

    public static CredentialStore InFolder(string dataFolder, PreferenceStore? plainStore = null, IFileSystem? fileSystem = null) =>
        new(System.IO.Path.Combine(dataFolder, FileName), plainStore, fileSystem);

    /// <summary>
    /// Also true for a key that is still only in the plain store; asking does not move it.
    /// </summary>
    public bool HasKey(string key) => _values.ContainsKey(key) || (_plainStore?.HasKey(key) ?? false);

    public string GetString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var value))
        {
            return value;
        }

        if (_plainStore == null || !_plainStore.HasKey(key))
        {
            return defaultValue;
        }

        var plainValue = _plainStore.GetString(key, defaultValue);
        MoveFromPlainStore(key, plainValue);
        return plainValue;
    }

    /// <summary>
    /// False means the value is held in memory only: this instance returns it, and it reaches disk
    /// with the next save that succeeds, since each save writes the whole dictionary. The plain
    /// copy is kept until then.
    /// </summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        var saved = Save();
        if (saved)
        {
            ForgetPlainCopy(key);
        }

        return saved;
    }

    public bool DeleteKey(string key)
    {
        _values.Remove(key);
        // Without this, the next GetString would find the plain copy and bring the deleted key
        // back.
        ForgetPlainCopy(key);
        return Save();
    }

    private void MoveFromPlainStore(string key, string value)
    {
        _values[key] = value;
        // If the save fails, the plain copy stays and still holds the value after a restart; the
        // caller gets the value either way.
        if (Save())
        {
            ForgetPlainCopy(key);
            Log.Info($"CredentialStore::GetString() moved \"{key}\" out of the plain preferences");
        }
    }

    private void ForgetPlainCopy(string key)
    {
        if (_plainStore == null || !_plainStore.HasKey(key))
        {
            return;
        }

        _plainStore.DeleteKey(key);
        _plainStore.Save();
    }

    private bool Save()
    {
        try
        {
            DurableFile.Write(Path, Serialize(), _fileSystem, ownerOnly: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DataFolderWrites.Report(Path, exception);
            return false;
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // last bytes into it.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// A missing file gives an empty store. One that cannot be read is logged by exception type
    /// alone, and one with damaged content is renamed aside so that a fresh file can take its
    /// place.
    /// </summary>
    private void Load()
    {
        try
        {
            if (!File.Exists(Path))
            {
                return;
            }

            RestrictToOwner();
            ParseInto(File.ReadAllBytes(Path));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"CredentialStore::Load() cannot read \"{Path}\": {exception.GetType().Name}");
        }
        catch (InvalidDataException)
        {
            // Parsing may have added entries before it met the damage.
            _values.Clear();
            // Null when the rename failed; the message then names the file where it still lies.
            var asidePath = DurableFile.MoveAside(Path, _fileSystem);
            Log.Warning($"CredentialStore::Load() damaged credentials moved aside to \"{asidePath ?? Path}\", signing in afresh");
        }
    }

    // Parse errors are not passed on: their text can quote part of the file, that is, a secret.
    private void ParseInto(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException();
            }

            // One value that is not a string rejects the whole file: {"a":"x","b":1} stores a,
            // then throws at b, and Load clears a again. If a name occurs twice, the later value
            // wins.
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                _values[entry.Name] = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()! : throw new InvalidDataException();
            }
        }
        catch (JsonException)
        {
            throw new InvalidDataException();
        }
    }

    // A file copied in from elsewhere may carry a wider mode; tighten it before reading secrets from it.
    private void RestrictToOwner()
    {
        // Unix file modes are not supported on Windows, where the calls below would throw.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (File.GetUnixFileMode(Path) != ownerOnly)
        {
            // A failure here throws out to Load before the file's bytes are read.
            File.SetUnixFileMode(Path, ownerOnly);
        }
    }
}
