using System.Reflection;

namespace Throng.Game.Core;

/// <summary>The game's types by short name, for the records that name them.</summary>
internal static class RecordTypes
{
    private static readonly Lazy<Dictionary<string, Type>> _byName = new(Build);

    public static Type? Find(string name)
    {
        if (_byName.Value.TryGetValue(name, out var type))
        {
            return type;
        }

        Log.Warning($"App:: Unknown type \"{name}\" in the application record");
        return null;
    }

    /// <summary>Every concrete game type assignable to <paramref name="baseType"/>.</summary>
    public static IEnumerable<Type> DerivedFrom(Type baseType)
    {
        foreach (var type in _byName.Value.Values)
        {
            if (!type.IsAbstract && !type.IsInterface && baseType.IsAssignableFrom(type) && !type.ContainsGenericParameters)
            {
                yield return type;
            }
        }
    }

    private static Dictionary<string, Type> Build()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(RecordTypes).Assembly.GetTypes())
        {
            if (type.IsNested || type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }

            // Short names are the record's keys; the first declared wins, duplicates are a build error in spirit.
            types.TryAdd(type.Name, type);
        }

        return types;
    }

    internal static Assembly GameAssembly => typeof(RecordTypes).Assembly;
}
