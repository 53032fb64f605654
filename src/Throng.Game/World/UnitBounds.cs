namespace Throng.Game.World;

/// <summary>Where some units stand on the ground (x and z) and the largest squared radius among them.</summary>
internal struct UnitBounds
{
    public float MinX;
    public float MinZ;
    public float MaxX;
    public float MaxZ;
    public float MaxRadius;

    public static UnitBounds Empty => new()
    {
        MinX = float.PositiveInfinity,
        MinZ = float.PositiveInfinity,
        MaxX = float.NegativeInfinity,
        MaxZ = float.NegativeInfinity,
    };
}
