namespace Throng.Engine.Rendering;

/// <summary>
/// The pictures made at start-up (skin previews, mini icons), by name. A window backend registers
/// the images it rendered; a headless run registers plain placeholders of the same sizes, so
/// screens and tests find every picture either way.
/// </summary>
public static class PictureRegistry
{
    private static readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);

    static PictureRegistry() => StaticState.RegisterReset(_pictures.Clear);

    public static int Count => _pictures.Count;

    public static void Register(Picture picture) => _pictures[picture.Name] = picture;

    public static bool TryGet(string name, out Picture picture) => _pictures.TryGetValue(name, out picture);
}
