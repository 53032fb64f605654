using System.Numerics;
using Throng.Engine;
using Throng.Engine.Hosting;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Tasks;
using Throng.Game.World;

namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// The game's own units from the "Minions" pool, spawned by the world generator around six still
/// leaders standing in a ring: a seventh of the units neutral, the rest in the leaders' crowds.
/// The benchmarks of unit passes and of bots share it, so both time the same kind of town.
/// </summary>
internal static class BenchTown
{
    public const int Teams = 6;

    /// <summary>Registers the modules, builds the map with <paramref name="addMap"/> and spawns <paramref name="units"/> units.</summary>
    public static (BenchLeader[] Leaders, WorldGenerator Generator, Throng.Engine.Entities.World World) Populate(
        EngineHost host, int units, Vector2 centre, float ringRadius, Action addMap)
    {
        var leaders = new BenchLeader[Teams];
        for (var t = 0; t < Teams; t++)
        {
            var angle = t * MathF.Tau / Teams;
            var position = centre + (ringRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            leaders[t] = new BenchLeader(new Team($"Team{t}", new Color(1f, 0f, 0f), new Color(1f, 0f, 0f)), (byte)t, position);
        }

        var generator = new WorldGenerator(units, units, new Vector2(3f, 6f), 0);
        new App(
        [
            new(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new(typeof(IPlayerSystem), new DefaultConstructor(new BenchPlayers(leaders))),
            new(typeof(IWorldGenerator), new DefaultConstructor(generator)),
        ]).Initialize(false);
        addMap();
        var world = WorldPopulation.EnsureEntityWorld();
        WorldPopulation.AddUnitSystems(world);
        WorldPopulation.AddPool(WorldGenerator.UnitId, UnitTemplate.Create(), units);

        host.RunFrames(2);
        if (!generator.Status.HasFlag(ModuleStatus.CompleteInitialize))
        {
            throw new InvalidOperationException("The world generator did not get ready.");
        }

        generator.BindWorld();
        generator.SpawnUnits();
        if (generator.Units.Count != units)
        {
            throw new InvalidOperationException($"Only {generator.Units.Count} units spawned.");
        }

        for (var i = 0; i < generator.Units.Count; i++)
        {
            if (i % (Teams + 1) < Teams)
            {
                generator.Units[i].ForceUpdateTeam((byte)(i % (Teams + 1)));
            }
        }

        return (leaders, generator, world);
    }
}
