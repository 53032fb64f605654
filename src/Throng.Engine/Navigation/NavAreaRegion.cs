using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>A convex part of the walkable ground that belongs to another area (0–31).</summary>
public readonly record struct NavAreaRegion(Vector2[] Polygon, int Area);
