using Throng.Engine.Entities;

namespace Throng.Game.World;

/// <summary>The recruiting reach of an entity. PERF: stored squared so contact tests never take a root.</summary>
public struct ColliderComponent : IValueComponent
{
    /// <summary>The square of the recruiting radius.</summary>
    public float Radius;

    public ColliderComponent(float radius) => Radius = radius * radius;
}
