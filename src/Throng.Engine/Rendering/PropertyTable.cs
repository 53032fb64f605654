using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// Named shader values in flat arrays. PERF: a material or block holds a handful of values, so
/// a linear scan over property ids beats a dictionary and copying one table into another
/// allocates nothing once the arrays have grown.
/// </summary>
internal sealed class PropertyTable
{
    private const int InitialCapacity = 4;

    private int[] _ids = [];
    private ShaderPropertyKind[] _kinds = [];
    private Vector4[] _values = [];
    private string?[] _textures = [];
    private int _count;

    public int Count => _count;

    public void Set(int id, ShaderPropertyKind kind, Vector4 value, string? texture = null)
    {
        var index = IndexOf(id, kind);
        if (index < 0)
        {
            EnsureCapacity(_count + 1);
            index = _count++;
            _ids[index] = id;
            _kinds[index] = kind;
        }

        _values[index] = value;
        _textures[index] = texture;
    }

    public bool TryGet(int id, ShaderPropertyKind kind, out Vector4 value)
    {
        var index = IndexOf(id, kind);
        value = index >= 0 ? _values[index] : default;
        return index >= 0;
    }

    public bool TryGetTexture(int id, out string? texture)
    {
        var index = IndexOf(id, ShaderPropertyKind.Texture);
        texture = index >= 0 ? _textures[index] : null;
        return index >= 0;
    }

    public bool Has(int id)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_ids[i] == id)
            {
                return true;
            }
        }

        return false;
    }

    public void CopyFrom(PropertyTable source)
    {
        EnsureCapacity(source._count);
        Array.Copy(source._ids, _ids, source._count);
        Array.Copy(source._kinds, _kinds, source._count);
        Array.Copy(source._values, _values, source._count);
        Array.Copy(source._textures, _textures, source._count);
        Array.Clear(_textures, source._count, _textures.Length - source._count);
        _count = source._count;
    }

    /// <summary>Grows the arrays now for <paramref name="count"/> values, so filling them later allocates nothing.</summary>
    public void Reserve(int count) => EnsureCapacity(count);

    public void Clear()
    {
        Array.Clear(_textures);
        _count = 0;
    }

    private int IndexOf(int id, ShaderPropertyKind kind)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_ids[i] == id && _kinds[i] == kind)
            {
                return i;
            }
        }

        return -1;
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _ids.Length)
        {
            return;
        }

        var capacity = Math.Max(needed, Math.Max(InitialCapacity, _ids.Length * 2));
        Array.Resize(ref _ids, capacity);
        Array.Resize(ref _kinds, capacity);
        Array.Resize(ref _values, capacity);
        Array.Resize(ref _textures, capacity);
    }
}
