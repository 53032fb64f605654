/*
 * Stands in for the world generator with a hand-filled unit list: it reports itself enabled and
 * initialised from the start, ignores set-up calls, and throws on roaming points or bonus units,
 * so a test that strays there fails loudly.
 */
using System.Numerics;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Tests.Combat;

/// <summary>A world generator whose unit list is whatever the test puts in it.</summary>
internal sealed class PlacedWorld : IWorldGenerator
{
    public List<IUnit> Units { get; } = [];

    /// <summary>
    /// Exposes the same list, so units added later are seen without rebinding.
    /// </summary>
    IReadOnlyList<IUnit> IWorldGenerator.Units => Units;

    public ModuleStatus Status => ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

    public Vector2 GetRandomPoint() => throw new NotSupportedException("bots do not roam");

    public Vector3 GetRandomPoint3D() => throw new NotSupportedException("bots do not roam");

    public Vector3 PositionOnMap(Vector3 point) => point;

    public void BindWorld()
    {
    }

    public void SpawnUnits()
    {
    }

    public void SpawnUnits(Vector2 position, byte teamIndex, int count) => throw new NotSupportedException("no bonus here");

    public void Initialize()
    {
    }

    public void SetEnable(bool value)
    {
    }

    public void Dispose()
    {
    }
}
