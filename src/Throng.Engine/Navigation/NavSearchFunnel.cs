using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// What the path search remembers of the way into a polygon: the last corner the string would
/// be pulled round (the apex), the walked length up to it, and the wedge of directions still
/// open from it through the portals crossed so far. Stepping it through one more portal is the
/// string puller's step without the look back over earlier portals, so after a corner it can be
/// a little wider than the true funnel; it only ever prices a corridor, never makes a path.
/// </summary>
internal readonly record struct NavSearchFunnel(Vector2 Apex, float ApexCost, Vector2 Left, Vector2 Right)
{
    public static NavSearchFunnel At(Vector2 point) => new(point, 0f, point, point);

    /// <summary>The funnel after walking through a portal whose sides are left and right as seen walking it.</summary>
    public NavSearchFunnel Through(Vector2 left, Vector2 right)
    {
        var apex = Apex;
        var cost = ApexCost;
        var funnelLeft = Left;
        var funnelRight = Right;
        if (NavGeometry.Cross(apex, funnelRight, right) >= 0f)
        {
            if (apex == funnelRight || NavGeometry.Cross(apex, funnelLeft, right) < 0f)
            {
                funnelRight = right;
            }
            else
            {
                // The right side swings past the left one: the string now bends round the left point.
                return new NavSearchFunnel(funnelLeft, cost + Vector2.Distance(apex, funnelLeft), funnelLeft, funnelLeft).Through(left, right);
            }
        }

        if (NavGeometry.Cross(apex, funnelLeft, left) <= 0f)
        {
            if (apex == funnelLeft || NavGeometry.Cross(apex, funnelRight, left) > 0f)
            {
                funnelLeft = left;
            }
            else
            {
                return new NavSearchFunnel(funnelRight, cost + Vector2.Distance(apex, funnelRight), funnelRight, funnelRight).Through(left, right);
            }
        }

        return new NavSearchFunnel(apex, cost, funnelLeft, funnelRight);
    }

    /// <summary>
    /// The length of the shortest walk from the start that keeps to the funnel and then goes
    /// straight for goal: round the left or right point when the goal lies beyond that side.
    /// No corridor continuing from here can be shorter, which is what makes it a fair price.
    /// </summary>
    public float CostTo(Vector2 goal)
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
}
