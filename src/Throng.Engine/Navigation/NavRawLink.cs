using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// A shared side of two trapezoids; Start→End runs counter-clockwise around A (and so
/// clockwise around B). Mergeable when the two may become one convex polygon.
/// </summary>
internal readonly record struct NavRawLink(int A, int B, Vector2 Start, Vector2 End, bool Mergeable);
