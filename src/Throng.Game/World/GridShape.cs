namespace Throng.Game.World;

/// <summary>The cell size and bucket count of this frame's recruitment grid, decided by the job that builds it.</summary>
internal struct GridShape
{
    /// <summary>One over the cell size; double, so cell numbers stay exact far from the origin.</summary>
    public double InverseCellSize;

    public int BucketMask;
}
