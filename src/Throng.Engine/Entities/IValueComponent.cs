namespace Throng.Engine.Entities;

/// <summary>
/// Marks a per-entity value component: an unmanaged struct stored in the chunk's contiguous
/// arrays. A struct without fields is a tag: it costs no storage, only membership.
/// </summary>
public interface IValueComponent
{
}
