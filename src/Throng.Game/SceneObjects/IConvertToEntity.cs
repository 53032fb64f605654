using Throng.Engine.Entities;

namespace Throng.Game.SceneObjects;

/// <summary>A component that adds its own data to the entity its object is converted into.</summary>
public interface IConvertToEntity
{
    void Convert(Entity entity, EntityManager manager);
}
