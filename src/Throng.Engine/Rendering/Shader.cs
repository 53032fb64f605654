using System.Collections.Concurrent;
using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// A shader by name, plus the global values every shader can read (the see-through houses read
/// "_PlayerPositionZ", "_HouseForce" and "_HouseAlphaForce").
/// </summary>
public sealed class Shader
{
    public const string DefaultName = "Standard";

    // Property ids are never reset: game code caches them in static fields, and a name keeps
    // meaning the same value for the life of the process.
    private static readonly ConcurrentDictionary<string, int> _propertyIds = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);
    private static readonly PropertyTable _globals = new();
    private static int _nextPropertyId;

    static Shader() => StaticState.RegisterReset(Reset);

    private Shader(string name) => this.name = name;

    public string name { get; }

    /// <summary>The shader of that name; shaders are plain names here, so any name is found.</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_byName.TryGetValue(name, out var shader))
        {
            shader = new Shader(name);
            _byName.Add(name, shader);
        }

        return shader;
    }

    public static int PropertyToID(string name) => _propertyIds.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextPropertyId));

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value) => _globals.Set(id, ShaderPropertyKind.Float, ShaderValues.FromFloat(value));

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    public static float GetGlobalFloat(int id) => _globals.TryGet(id, ShaderPropertyKind.Float, out var v) ? v.X : 0f;

    public static void SetGlobalVector(string name, Vector4 value) => _globals.Set(PropertyToID(name), ShaderPropertyKind.Vector, value);

    public static Vector4 GetGlobalVector(string name) => _globals.TryGet(PropertyToID(name), ShaderPropertyKind.Vector, out var v) ? v : default;

    public static void SetGlobalColor(string name, Color value) => _globals.Set(PropertyToID(name), ShaderPropertyKind.Color, ShaderValues.FromColor(value));

    public static Color GetGlobalColor(string name) => _globals.TryGet(PropertyToID(name), ShaderPropertyKind.Color, out var v) ? ShaderValues.ToColor(v) : Color.clear;

    public static void Reset()
    {
        _globals.Clear();
        _byName.Clear();
    }

    public override string ToString() => name;
}
