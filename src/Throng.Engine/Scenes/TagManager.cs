/*
 * Keeps the set of defined tags, which starts with the built-in ones, grows through AddTag and
 * returns to them on Reset.
 */
namespace Throng.Engine.Scenes;

/// <summary>The tags objects may carry. Setting an undefined tag is a programming error.</summary>
public static class TagManager
{
    public const string Untagged = "Untagged";

    private static readonly string[] _builtIn = [Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController"];
    /// <summary>
    /// Declared after _builtIn because static initialisers run in textual order. Ordinal comparison
    /// makes "player" and "Player" different tags.
    /// </summary>
    private static readonly HashSet<string> _tags = new(_builtIn, StringComparer.Ordinal);

    static TagManager() => StaticState.RegisterReset(Reset);

    public static IReadOnlyCollection<string> Tags => _tags;

    public static void AddTag(string tag)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(tag);
        _tags.Add(tag);
    }

    public static bool IsDefined(string? tag) => tag != null && _tags.Contains(tag);

    public static void Reset()
    {
        _tags.Clear();
        _tags.UnionWith(_builtIn);
    }
}
