using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// A portal from one polygon into a neighbour. Start→End follows the owning polygon's
/// counter-clockwise order, so leaving through it End is on the left and Start on the right.
/// </summary>
internal struct NavLink
{
    public int Neighbour;
    public Vector2 Start;
    public Vector2 End;
}
