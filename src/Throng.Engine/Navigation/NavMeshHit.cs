using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// The answer of a nearest-point query. When nothing of the mesh lies in the search box,
/// <see cref="Hit"/> is false, <see cref="Position"/> is the query point unchanged and
/// <see cref="Polygon"/> is -1.
/// </summary>
public readonly record struct NavMeshHit(Vector3 Position, bool Hit, float Distance, int Polygon);
