/*
 * Velocity that VectorizedMoveJob scales by DeltaTime; its floats must match BenchPosition's index
 * for index.
 */
using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Benchmarks.Entities;

public struct BenchVelocity : IValueComponent
{
    public Vector3 Value;
}
