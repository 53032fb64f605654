namespace Throng.Engine.Entities;

/// <summary>Names a value component for chunk access from jobs. Cache it once per system.</summary>
public readonly struct ComponentHandle<T>
    where T : unmanaged, IValueComponent
{
    public ComponentHandle(bool isReadOnly)
    {
        TypeIndex = ComponentTypeRegistry.GetTypeIndex<T>();
        IsReadOnly = isReadOnly;
    }

    public int TypeIndex { get; }

    public bool IsReadOnly { get; }
}
