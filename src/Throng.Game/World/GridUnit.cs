using System.Numerics;

namespace Throng.Game.World;

/// <summary>
/// One unit of this frame as the recruitment grid holds it. PERF: sixteen bytes, four to a cache
/// line, since the contact tests read these at scattered places all frame (CollisionBenchmarks).
/// </summary>
internal struct GridUnit
{
    private const int LockedBit = 1 << 8;
    private const int IndexShift = 9;

    /// <summary>World x and z.</summary>
    public Vector2 Position;

    /// <summary>The square of the unit's recruiting radius.</summary>
    public float Radius;

    private int _packed;

    public GridUnit(Vector2 position, float radius, int flatIndex, byte team, bool locked)
    {
        Position = position;
        Radius = radius;
        _packed = (flatIndex << IndexShift) | (locked ? LockedBit : 0) | team;
    }

    /// <summary>Position of the unit in the unit query's order, over all its chunks.</summary>
    public readonly int FlatIndex => (int)((uint)_packed >> IndexShift);

    public readonly byte Team => (byte)_packed;

    /// <summary>The unit cannot be recruited this frame.</summary>
    public readonly bool Locked => (_packed & LockedBit) != 0;
}
