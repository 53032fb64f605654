/*
 * Holds a sparse set of shader values in a PropertyTable, using the same id and kind keys as
 * Material. Setting an id again with the same kind replaces its value, while another kind adds a
 * second entry. Typed getters fall back to zero, clear or null when nothing matches, so a caller
 * that must tell unset from default needs TryGetColor or HasProperty.
 */
using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// Per-object overrides of material values. A renderer copies a block when it is applied, so
/// one block may be filled once and handed to many renderers (one per team, say) without them
/// sharing state afterwards.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal PropertyTable Table { get; } = new();

    public bool isEmpty => Table.Count == 0;

    /// <summary>
    /// Looks the name up on every call; callers that set values each frame can keep the id and use
    /// the int overload.
    /// </summary>
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Table.Set(id, ShaderPropertyKind.Float, ShaderValues.FromFloat(value));

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Table.Set(id, ShaderPropertyKind.Color, ShaderValues.FromColor(value));

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Table.Set(id, ShaderPropertyKind.Vector, value);

    public void SetTexture(string name, string textureName) => Table.Set(Shader.PropertyToID(name), ShaderPropertyKind.Texture, default, textureName);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => Table.TryGet(id, ShaderPropertyKind.Float, out var v) ? v.X : 0f;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => Table.TryGet(id, ShaderPropertyKind.Color, out var v) ? ShaderValues.ToColor(v) : Color.clear;

    public bool TryGetColor(int id, out Color color)
    {
        var found = Table.TryGet(id, ShaderPropertyKind.Color, out var v);
        // On a miss v is all zeros, so the colour carries no meaning unless the result is true.
        color = ShaderValues.ToColor(v);
        return found;
    }

    public Vector4 GetVector(string name) => Table.TryGet(Shader.PropertyToID(name), ShaderPropertyKind.Vector, out var v) ? v : default;

    public string? GetTexture(string name) => Table.TryGetTexture(Shader.PropertyToID(name), out var t) ? t : null;

    public bool HasProperty(string name) => Table.Has(Shader.PropertyToID(name));

    /// <summary>
    /// Drops the entries but keeps the grown arrays, so refilling the block to the same size
    /// allocates nothing.
    /// </summary>
    public void Clear() => Table.Clear();
}
