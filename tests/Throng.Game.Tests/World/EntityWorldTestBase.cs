using Throng.Engine.Entities;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.World;

/// <summary>A headless host with a default entity world driven by its frame loop.</summary>
public abstract class EntityWorldTestBase : GameTestBase
{
    protected EntityWorldTestBase()
    {
        EntityWorld = DefaultWorldBuilder.Create("test", Type.EmptyTypes);
    }

    protected Throng.Engine.Entities.World EntityWorld { get; }

    protected EntityManager Manager => EntityWorld.EntityManager;

    /// <summary>Creates the system and puts it into the transform group, as the game scene does.</summary>
    protected T AddToTransformGroup<T>()
        where T : EntitySystem, new()
    {
        var system = EntityWorld.GetOrCreateSystem<T>();
        EntityWorld.GetExistingSystem<TransformGroup>()!.AddSystem(system);
        return system;
    }

    public override void Dispose()
    {
        EntityWorld.Dispose();
        base.Dispose();
    }
}
