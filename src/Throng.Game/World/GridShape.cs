namespace Throng.Game.World;

/// <summary>
/// Where this frame's recruitment grid lies and how fine it is, decided by the job that builds
/// it. Doubles, so cell numbers stay exact however far from the origin the units stand.
/// </summary>
internal struct GridShape
{
    public double MinX;
    public double MinZ;
    public double InverseCellSize;

    /// <summary>How far every unit query looks: the longest recruiting radius of the frame, with the margin.</summary>
    public double UnitReach;

    public int Width;
    public int Height;
}
