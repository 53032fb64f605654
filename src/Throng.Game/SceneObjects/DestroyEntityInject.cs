using Throng.Engine.Entities;

namespace Throng.Game.SceneObjects;

/// <summary>Destroys the entity its object was converted into when the object is destroyed.</summary>
public sealed class DestroyEntityInject : Behaviour, IConvertToEntity
{
    private Entity _entity;

    public void Convert(Entity entity, EntityManager manager) => _entity = entity;

    protected override void OnDestroy()
    {
        var world = Throng.Engine.Entities.World.Default;
        if (world == null || !world.IsCreated || !world.EntityManager.Exists(_entity))
        {
            return;
        }

        world.EntityManager.DestroyEntity(_entity);
    }
}
