namespace Throng.Engine.Entities;

/// <summary>What the world needs to know about one component type, worked out once.</summary>
internal sealed class ComponentTypeInfo
{
    public ComponentTypeInfo(int index, Type type, ComponentKind kind, int size, Func<SharedComponentStore>? createStore)
    {
        Index = index;
        Type = type;
        Kind = kind;
        Size = size;
        CreateStore = createStore;
    }

    public int Index { get; }

    public Type Type { get; }

    public ComponentKind Kind { get; }

    /// <summary>Bytes per entity in a chunk; 0 for everything but value components.</summary>
    public int Size { get; }

    public Func<SharedComponentStore>? CreateStore { get; }
}
