using System.Numerics;
using System.Runtime.CompilerServices;

namespace Throng.Engine.Navigation;

/// <summary>
/// What the path search remembers of the way into a polygon: the string pulled through the
/// portals crossed so far, as its last corner (the apex), the walked length up to it, and the
/// wedge of directions still open from it. Where the string puller, on bending round a corner,
/// walks again every portal after it, the search walks again only the portal it is crossing:
/// the wedge can come out a little wider than the puller's, so a price may fall a little short,
/// but a polygon costs a few cross products however long its corridor. The puller still makes
/// the path itself from the corridor found.
/// </summary>
internal struct NavSearchFunnel
{
    private const int Narrowed = 0;
    private const int BentEarlier = 1;
    private const int BentHere = 2;

    public Vector2 Apex;
    public float ApexCost;
    public Vector2 Left;
    public Vector2 Right;

    public static NavSearchFunnel At(Vector2 point) => new() { Apex = point, Left = point, Right = point };

    /// <summary>The funnel after crossing a portal, sides as seen walking through it.</summary>
    public void Through(Vector2 left, Vector2 right)
    {
        if (Step(left, right) == BentEarlier)
        {
            // Bent round an earlier corner: the new wedge opens from it through this portal.
            Step(left, right);
        }
    }

    /// <summary>
    /// The length of the string pulled on from the funnel, through the portal it last crossed
    /// (left, right), to the goal: the price of the corridor. The goal counts as one more
    /// portal with both sides at it.
    /// </summary>
    public readonly float PriceTo(Vector2 goal, Vector2 left, Vector2 right)
    {
        var pulled = this;
        if (!pulled.Sees(goal))
        {
            for (var bend = pulled.Step(goal, goal); bend != Narrowed; bend = pulled.Step(goal, goal))
            {
                if (bend == BentEarlier)
                {
                    pulled.Step(left, right);
                }
            }
        }

        return pulled.ApexCost + Vector2.Distance(pulled.Apex, goal);
    }

    /// <summary>
    /// A cheap floor under the price of walking on to the goal: round the left or right point
    /// once when the goal lies beyond that side, else straight. The pulled string bends first at
    /// that same point and may bend again later, so it is never shorter.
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

    /// <summary>True when the goal lies inside the wedge, so the string runs straight to it from the apex.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool Sees(Vector2 goal) =>
        (Apex == Right || NavGeometry.Cross(Apex, Right, goal) > 0f) && (Apex == Left || NavGeometry.Cross(Apex, Left, goal) < 0f);

    /// <summary>
    /// Narrows the funnel by a portal. When one side swings past the other, the string bends
    /// round that other side's point, which becomes the apex with the wedge shut; the answer
    /// says whether that point came from an earlier portal or from this one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Step(Vector2 left, Vector2 right)
    {
        var bend = Narrowed;
        if (NavGeometry.Cross(Apex, Right, right) >= 0f)
        {
            // A side still at the apex is open, so nothing can swing past it.
            if (Apex == Right || Apex == Left || NavGeometry.Cross(Apex, Left, right) < 0f)
            {
                Right = right;
                bend = BentHere;
            }
            else
            {
                BendAt(Left);
                return BentEarlier;
            }
        }

        if (NavGeometry.Cross(Apex, Left, left) <= 0f)
        {
            if (Apex == Left || Apex == Right || NavGeometry.Cross(Apex, Right, left) > 0f)
            {
                Left = left;
            }
            else
            {
                // Round the right point: this portal's own when it has just narrowed that side.
                var here = bend == BentHere;
                BendAt(Right);
                return here ? BentHere : BentEarlier;
            }
        }

        return Narrowed;
    }

    private void BendAt(Vector2 corner)
    {
        ApexCost += Vector2.Distance(Apex, corner);
        Apex = Left = Right = corner;
    }
}
