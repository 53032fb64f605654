namespace Throng.Game.World;

/// <summary>
/// Where this frame's recruitment grid lies and how fine it is, decided on the main thread before
/// the jobs start. Doubles, so cell numbers stay exact however far from the origin the units stand.
/// </summary>
internal struct GridShape
{
    public double MinX;
    public double MinZ;
    public double InverseCellSize;

    /// <summary>How many units the frame has.</summary>
    public int Units;

    public int Width;
    public int Height;
}
