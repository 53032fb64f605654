namespace Throng.Engine.Entities;

/// <summary>
/// A component type as archetypes and queries name it: a value struct, a tag, a shared struct or
/// the class of an attached object. The access mode documents intent; it does not change
/// matching.
/// </summary>
public readonly record struct ComponentType(int TypeIndex, AccessMode AccessMode)
{
    public Type Type => ComponentTypeRegistry.GetInfo(TypeIndex).Type;

    public static ComponentType ReadWrite<T>() => new(ComponentTypeRegistry.GetTypeIndex<T>(), AccessMode.ReadWrite);

    public static ComponentType ReadOnly<T>() => new(ComponentTypeRegistry.GetTypeIndex<T>(), AccessMode.ReadOnly);

    public static ComponentType ReadWrite(Type type) => new(ComponentTypeRegistry.GetTypeIndex(type), AccessMode.ReadWrite);

    public static ComponentType ReadOnly(Type type) => new(ComponentTypeRegistry.GetTypeIndex(type), AccessMode.ReadOnly);

    public static implicit operator ComponentType(Type type) => ReadWrite(type);

    public override string ToString() => Type.Name;
}
