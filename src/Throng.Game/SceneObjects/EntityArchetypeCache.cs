using Throng.Engine.Entities;

namespace Throng.Game.SceneObjects;

/// <summary>The layout computed for the first converted object of a tag, reused by every later one.</summary>
public sealed class EntityArchetypeCache
{
    public EntityArchetypeCache(EntityArchetype archetype, ComponentType[] types)
    {
        EntityArchetype = archetype;
        Types = types;
    }

    public EntityArchetype EntityArchetype { get; }

    /// <summary>The types the layout was built from, in component order.</summary>
    public ComponentType[] Types { get; }
}
