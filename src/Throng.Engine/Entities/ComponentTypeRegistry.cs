/*
 * Maps a component type to an index and that index to its ComponentTypeInfo. A first lookup
 * classifies the type under the lock and appends the result to a copy of the array; later generic
 * lookups just read a static field in TypeIndexCache. GetInfo needs no lock because a published
 * array is replaced, never changed.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Throng.Engine.Entities;

/// <summary>
/// Numbers every component type once per process. The numbering is a pure cache of facts about
/// types and is shared by all worlds, so it has no reset hook: clearing it while a world lives
/// would orphan that world's archetypes.
/// </summary>
internal static class ComponentTypeRegistry
{
    private static readonly object _lock = new();
    private static readonly Dictionary<Type, int> _indices = [];
    private static ComponentTypeInfo[] _infos = [];

    public static int GetTypeIndex<T>() => TypeIndexCache<T>.Index;

    public static int GetTypeIndex(Type type)
    {
        lock (_lock)
        {
            if (_indices.TryGetValue(type, out var index))
            {
                return index;
            }

            // Describe runs before anything is stored, so a rejected type takes up no index.
            var info = Describe(type, _infos.Length);
            var infos = new ComponentTypeInfo[_infos.Length + 1];
            _infos.CopyTo(infos, 0);
            infos[^1] = info;
            // Published only once filled, so a reader without the lock sees the old array or the
            // complete new one.
            Volatile.Write(ref _infos, infos);
            _indices[type] = info.Index;
            return info.Index;
        }
    }

    public static ComponentTypeInfo GetInfo(int index) => Volatile.Read(ref _infos)[index];

    private static ComponentTypeInfo Describe(Type type, int index)
    {
        if (!type.IsValueType)
        {
            return new ComponentTypeInfo(index, type, ComponentKind.Managed, 0, null);
        }

        // Tested before IValueComponent, so a struct implementing both becomes Shared.
        if (typeof(ISharedComponent).IsAssignableFrom(type))
        {
            var storeType = typeof(SharedComponentStore<>).MakeGenericType(type);
            return new ComponentTypeInfo(index, type, ComponentKind.Shared, 0,
                () => (SharedComponentStore)Activator.CreateInstance(storeType)!);
        }

        if (!typeof(IValueComponent).IsAssignableFrom(type) || ContainsReferences(type))
        {
            throw new ArgumentException(
                $"{type.Name} is neither an unmanaged IValueComponent, an ISharedComponent nor a class.");
        }

        // A struct without instance fields still has a size of 1, so tags are recognised by field
        // count and given size 0.
        var isTag = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length == 0;
        return isTag
            ? new ComponentTypeInfo(index, type, ComponentKind.Tag, 0, null)
            : new ComponentTypeInfo(index, type, ComponentKind.Value, RuntimeHelpers.SizeOf(type.TypeHandle), null);
    }

    private static bool ContainsReferences(Type type)
    {
        var method = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;
        return (bool)method.MakeGenericMethod(type).Invoke(null, null)!;
    }

    private static class TypeIndexCache<T>
    {
        /// <summary>
        /// Runs once per T; a type Describe rejects surfaces here as a TypeInitializationException
        /// wrapping the ArgumentException.
        /// </summary>
        public static readonly int Index = GetTypeIndex(typeof(T));
    }
}
