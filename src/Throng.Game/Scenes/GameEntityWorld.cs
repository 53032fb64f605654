using Throng.Engine.Entities;
using Throng.Game.World;
using EntityWorld = Throng.Engine.Entities.World;

namespace Throng.Game.Scenes;

/// <summary>The entity world the game's units, leaders and bullets live in; made once, at start-up.</summary>
public static class GameEntityWorld
{
    public const string Name = "Default World";

    public static EntityWorld Ensure() =>
        EntityWorld.Default is { IsCreated: true } world ? world : DefaultWorldBuilder.Create(Name, [typeof(UnitUpdateSystem).Assembly]);
}
