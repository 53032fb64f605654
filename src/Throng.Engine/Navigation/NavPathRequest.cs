using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>What a queued path search needs, read from its owner when the search begins.</summary>
internal readonly record struct NavPathRequest(Vector2 From, int FromPolygon, Vector2 To, int ToPolygon, int AreaMask, int Version);
