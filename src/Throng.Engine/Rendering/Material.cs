/*
 * Pairs a shader with a table of values and a render queue. String accessors turn the name into an
 * id through Shader.PropertyToID, and every value then lives in one PropertyTable keyed by id and
 * kind together. A getter therefore finds a value only if it was set as the same kind, and
 * otherwise returns a default instead of throwing.
 */
using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// A shader with its values. Materials are shared by reference between renderers; per-object
/// differences go in a <see cref="MaterialPropertyBlock"/> or a copy made with the copy constructor.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>
    /// Resolved once per process, so the color and mainTexture properties skip the name lookup on
    /// each access.
    /// </summary>
    private static readonly int _colorId = Shader.PropertyToID(ColorProperty);
    private static readonly int _mainTextureId = Shader.PropertyToID(MainTextureProperty);

    private readonly PropertyTable _values = new();

    public Material(Shader shader, string name = "")
    {
        this.shader = shader;
        this.name = name;
        // Stores a real entry, so a new material reads white; without it GetColor would find
        // nothing and return Color.clear.
        color = Color.white;
    }

    /// <summary>A copy with the same shader, values and queue, for tinting one team's objects.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        // Copies the entries into this material's own table, so later sets on either material
        // leave the other unchanged.
        _values.CopyFrom(source._values);
    }

    public string name { get; set; }

    public Shader shader { get; set; }

    public int renderQueue { get; set; } = RenderQueue.Geometry;

    public bool isTransparent
    {
        get => renderQueue >= RenderQueue.Transparent;
        // Setting either value overwrites the queue, so a custom renderQueue is lost even when the
        // flag does not change.
        set => renderQueue = value ? RenderQueue.Transparent : RenderQueue.Geometry;
    }

    public Color color
    {
        get => GetColor(_colorId);
        set => SetColor(_colorId, value);
    }

    public string? mainTexture
    {
        get => _values.TryGetTexture(_mainTextureId, out var t) ? t : null;
        // Assigning null keeps an entry that holds null, so HasProperty still reports the texture
        // afterwards.
        set => _values.Set(_mainTextureId, ShaderPropertyKind.Texture, default, value);
    }

    public void SetFloat(string name, float value) => _values.Set(Shader.PropertyToID(name), ShaderPropertyKind.Float, ShaderValues.FromFloat(value));

    public float GetFloat(string name) => _values.TryGet(Shader.PropertyToID(name), ShaderPropertyKind.Float, out var v) ? v.X : 0f;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => _values.Set(id, ShaderPropertyKind.Color, ShaderValues.FromColor(value));

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => _values.TryGet(id, ShaderPropertyKind.Color, out var v) ? ShaderValues.ToColor(v) : Color.clear;

    public void SetVector(string name, Vector4 value) => _values.Set(Shader.PropertyToID(name), ShaderPropertyKind.Vector, value);

    public Vector4 GetVector(string name) => _values.TryGet(Shader.PropertyToID(name), ShaderPropertyKind.Vector, out var v) ? v : default;

    public void SetTexture(string name, string textureName) => _values.Set(Shader.PropertyToID(name), ShaderPropertyKind.Texture, default, textureName);

    public string? GetTexture(string name) => _values.TryGetTexture(Shader.PropertyToID(name), out var t) ? t : null;

    /// <summary>
    /// Matches the id under any kind, so true does not promise that a particular getter will find a
    /// value.
    /// </summary>
    public bool HasProperty(string name) => _values.Has(Shader.PropertyToID(name));

    public override string ToString() => $"{name} ({shader.name})";
}
