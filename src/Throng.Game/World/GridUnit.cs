using System.Numerics;

namespace Throng.Game.World;

/// <summary>One unit of this frame as the recruitment grid holds it.</summary>
internal struct GridUnit
{
    /// <summary>World x and z.</summary>
    public Vector2 Position;

    /// <summary>The square of the unit's recruiting radius.</summary>
    public float Radius;

    /// <summary>Position of the unit in the unit query's order, over all its chunks.</summary>
    public int FlatIndex;

    public int CellX;
    public int CellZ;
    public byte Team;

    /// <summary>The unit cannot be recruited this frame.</summary>
    public bool Locked;
}
