/*
 * Turns prefab templates into still textures that are looked up by name. Render places one
 * instance at the origin, tints its skinned meshes and has Draw capture it once for each name
 * given; Draw stores the result in the dictionary that TryGet reads. The renderer list is scratch
 * space, filled for one Render call and emptied at its end. Raylib's window must be open for both
 * Render and Dispose, since they use its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;
using Material = Throng.Engine.Rendering.Material;

namespace Throng.Engine.Desktop;

/// <summary>
/// Pictures of each skin's leader for the menus, rendered once at start-up from the skin's
/// template into textures kept by name. The template is built, drawn alone and destroyed at once.
/// </summary>
public sealed class SkinPictures : IDisposable
{
    public const int PreviewWidth = 256;
    public const int PreviewHeight = 384;
    public const int IconSize = 96;

    private static readonly Raylib_cs.Color _previewBackground = new(58, 66, 82, 255);
    private static readonly Raylib_cs.Color _iconBackground = new(40, 46, 58, 255);

    private static readonly int _colorId = Rendering.Shader.PropertyToID(Material.ColorProperty);

    private readonly Dictionary<string, Texture2D> _pictures = new(StringComparer.Ordinal);
    private readonly List<Renderer> _renderers = [];

    public int Count => _pictures.Count;

    /// <summary>The picture named <paramref name="name"/> (a skin's preview or mini icon name).</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        // The texture stays owned by this object: Dispose, or a later Render with the same name,
        // unloads it.
        return _pictures.TryGetValue(name, out texture);
    }

    public void Dispose()
    {
        foreach (var texture in _pictures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _pictures.Clear();
    }

    internal void Render(SceneDrawer drawer, Prefab template, string? previewName, string? iconName, Color bodyColor)
    {
        var root = template.Instantiate();
        root.transform.position = Vector3.Zero;
        // Half a turn about Y points the model's +Z side towards −Z, where both eye positions lie.
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        try
        {
            root.GetComponentsInChildren(_renderers);
            TintBodies(bodyColor);
            if (previewName != null)
            {
                Draw(drawer, previewName, PreviewWidth, PreviewHeight, _previewBackground, new Vector3(1.6f, 2.4f, -6.2f), new Vector3(0f, 1.1f, 0f));
            }

            if (iconName != null)
            {
                Draw(drawer, iconName, IconSize, IconSize, _iconBackground, new Vector3(0.6f, 2.4f, -3.4f), new Vector3(0f, 1.6f, 0f));
            }
        }
        finally
        {
            // Runs even when drawing throws, so no destroyed renderer stays in the list for the
            // next template.
            _renderers.Clear();
            EngineObject.DestroyImmediate(root);
        }
    }

    private void TintBodies(Color color)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(_colorId, color);
        foreach (var renderer in _renderers)
        {
            // Only skinned meshes without a property block of their own take the body colour.
            if (renderer is SkinnedMeshRenderer && !renderer.HasPropertyBlock())
            {
                renderer.SetPropertyBlock(block);
            }
        }
    }

    private void Draw(SceneDrawer drawer, string name, int width, int height, Raylib_cs.Color background, Vector3 eye, Vector3 target)
    {
        var canvas = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(background);
        drawer.DrawObjects(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers), eye, target);
        Raylib.EndTextureMode();

        // GL keeps a render target bottom row first; turn it over once so the menu draws it like any texture.
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref image);
        // The image holds its own copy of the pixels in main memory, so the render target can go
        // before the upload.
        Raylib.UnloadRenderTexture(canvas);
        // Overwriting the entry alone would leak the GPU memory of a texture already stored under
        // this name.
        if (_pictures.Remove(name, out var old))
        {
            Raylib.UnloadTexture(old);
        }

        _pictures[name] = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }
}
