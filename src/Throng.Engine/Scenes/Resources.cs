namespace Throng.Engine.Scenes;

/// <summary>
/// Named content: templates, text assets and records. Registered by the game at start-up; a text
/// asset that was not registered is looked for in the content folder as "name.json" or "name.txt".
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    static Resources() => StaticState.RegisterReset(Reset);

    /// <summary>Folder that holds the content files; the executable's Content folder by default.</summary>
    public static string ContentRoot { get; set; } = DefaultContentRoot();

    public static void Register(string name, object asset) => _assets[name] = asset;

    public static void Register(Prefab prefab) => _assets[prefab.name] = prefab;

    public static bool Contains(string name) => _assets.ContainsKey(name);

    public static T? Load<T>(string name)
        where T : class
    {
        if (_assets.TryGetValue(name, out var asset))
        {
            return asset as T;
        }

        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(object))
        {
            var text = LoadTextFile(name);
            if (text != null)
            {
                _assets[name] = text;
                return text as T;
            }
        }

        return null;
    }

    public static T[] LoadAll<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var asset in _assets.Values)
        {
            if (asset is T match)
            {
                found.Add(match);
            }
        }

        return found.ToArray();
    }

    public static void Reset()
    {
        _assets.Clear();
        ContentRoot = DefaultContentRoot();
    }

    private static TextAsset? LoadTextFile(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            return null;
        }

        foreach (var extension in (string[])[".json", ".txt"])
        {
            var path = Path.Combine(ContentRoot, name + extension);
            if (File.Exists(path))
            {
                return new TextAsset(Path.GetFileName(name), File.ReadAllText(path));
            }
        }

        return null;
    }

    private static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "Content");
}
