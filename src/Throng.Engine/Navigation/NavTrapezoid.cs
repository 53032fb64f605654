/*
 * Holds the heights of a slab piece's lower and upper outline at its left and right ends; the
 * slopes divide by the width, so X1 must exceed X0.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>A walkable piece of one vertical slab, between two outlines.</summary>
internal readonly record struct NavTrapezoid(float X0, float X1, float Bottom0, float Bottom1, float Top0, float Top1, int Area)
{
    public float TopSlope => (Top1 - Top0) / (X1 - X0);

    public float BottomSlope => (Bottom1 - Bottom0) / (X1 - X0);

    public float SurfaceArea => (X1 - X0) * (Top0 - Bottom0 + Top1 - Bottom1) * 0.5f;

    /// <summary>
    /// Appends counter-clockwise from the lower left, without clearing the list.
    /// </summary>
    public void AddCorners(List<Vector2> points)
    {
        points.Add(new Vector2(X0, Bottom0));
        points.Add(new Vector2(X1, Bottom1));
        points.Add(new Vector2(X1, Top1));
        points.Add(new Vector2(X0, Top0));
    }
}
