namespace Throng.Engine.Entities;

/// <summary>
/// The distinct values of one shared component type in one world. A chunk names its value by
/// index; index 0 is always the default value. Values stay once added (a match has a dozen
/// teams, not thousands), so an index never changes meaning.
/// </summary>
internal abstract unsafe class SharedComponentStore
{
    /// <summary>The index of a value recorded as raw bytes by a command buffer (unmanaged types only).</summary>
    public abstract int GetOrAddFromBytes(void* value);
}
