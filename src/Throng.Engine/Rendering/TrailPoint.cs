using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>A position a trail passed through and the game time it was there.</summary>
public readonly record struct TrailPoint(Vector3 position, float time);
