namespace Throng.Engine.Entities;

/// <summary>
/// The group a system is put into when the world creates it; without the attribute it goes to
/// the simulation group. First and Last pin it to either end of the group.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class InGroupAttribute : Attribute
{
    public InGroupAttribute(Type groupType) => GroupType = groupType;

    public Type GroupType { get; }

    public bool First { get; init; }

    public bool Last { get; init; }
}
