using System.Numerics;
using Throng.Game.Core;

namespace Throng.Game.World;

/// <summary>The crowd units of the current match and the walkable-ground questions about the map.</summary>
[BaseModule]
public interface IWorldGenerator : IModule
{
    /// <summary>Every unit of the current match in spawn order; the same list until the next <see cref="SpawnUnits()"/>.</summary>
    IReadOnlyList<IUnit> Units { get; }

    /// <summary>A random walkable point as a map point (world x, world z).</summary>
    Vector2 GetRandomPoint();

    /// <summary>A random point of the navigation mesh.</summary>
    Vector3 GetRandomPoint3D();

    /// <summary>The navigation-mesh point nearest to <paramref name="point"/>.</summary>
    Vector3 PositionOnMap(Vector3 point);

    /// <summary>Binds to the loaded scene: its map zone and, on the next random point, its navigation mesh.</summary>
    void BindWorld();

    /// <summary>Starts a new population of neutral units.</summary>
    void SpawnUnits();

    /// <summary>Spawns <paramref name="count"/> units next to map point <paramref name="position"/> and gives them to the team at once.</summary>
    void SpawnUnits(Vector2 position, byte teamIndex, int count);
}
