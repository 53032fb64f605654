using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// What the path search remembers of the way into a polygon: the string pulled through the
/// portals crossed so far, as its last corner (the apex), the walked length up to it, and the
/// wedge of directions still open from it. Portals are counted by depth along the corridor, the
/// start point being depth 0, so that when a side swings past the other the search knows which
/// portals to walk again, exactly as the string puller would.
/// </summary>
internal struct NavSearchFunnel
{
    public Vector2 Apex;
    public float ApexCost;
    public Vector2 Left;
    public Vector2 Right;
    public int LeftDepth;
    public int RightDepth;

    public static NavSearchFunnel At(Vector2 point) => new() { Apex = point, Left = point, Right = point };

    /// <summary>
    /// Narrows the funnel by the portal at depth (sides as seen walking through it). When one
    /// side swings past the other, the string bends round that other side's point, which becomes
    /// the apex; the portals after it have to be walked again, and the depth to start from is
    /// returned. Otherwise -1.
    /// </summary>
    public int Step(Vector2 left, Vector2 right, int depth)
    {
        if (NavGeometry.Cross(Apex, Right, right) >= 0f)
        {
            // A side still at the apex is open, so nothing can swing past it.
            if (Apex == Right || Apex == Left || NavGeometry.Cross(Apex, Left, right) < 0f)
            {
                Right = right;
                RightDepth = depth;
            }
            else
            {
                return BendAt(Left, LeftDepth);
            }
        }

        if (NavGeometry.Cross(Apex, Left, left) <= 0f)
        {
            if (Apex == Left || Apex == Right || NavGeometry.Cross(Apex, Right, left) > 0f)
            {
                Left = left;
                LeftDepth = depth;
            }
            else
            {
                return BendAt(Right, RightDepth);
            }
        }

        return -1;
    }

    /// <summary>
    /// A cheap floor under the price of walking on to the goal: round the left or right point
    /// once when the goal lies beyond that side, else straight. The string pulled on to the goal
    /// bends first at that same point and may bend again later, so it is never shorter.
    /// </summary>
    public readonly float CostFloorTo(Vector2 goal)
    {
        var best = float.PositiveInfinity;
        if (Apex != Right && NavGeometry.Cross(Apex, Right, goal) < 0f)
        {
            best = Vector2.Distance(Apex, Right) + Vector2.Distance(Right, goal);
        }

        if (Apex != Left && NavGeometry.Cross(Apex, Left, goal) > 0f)
        {
            best = MathF.Min(best, Vector2.Distance(Apex, Left) + Vector2.Distance(Left, goal));
        }

        return ApexCost + (float.IsPositiveInfinity(best) ? Vector2.Distance(Apex, goal) : best);
    }

    private int BendAt(Vector2 corner, int depth)
    {
        ApexCost += Vector2.Distance(Apex, corner);
        Apex = Left = Right = corner;
        LeftDepth = RightDepth = depth;
        return depth + 1;
    }
}
