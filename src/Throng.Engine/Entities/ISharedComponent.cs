namespace Throng.Engine.Entities;

/// <summary>
/// Marks a shared component: a struct value that entities share per chunk. Entities with equal
/// values (by the type's own Equals and GetHashCode) sit in the same chunks; changing the value
/// moves the entity.
/// </summary>
public interface ISharedComponent
{
}
