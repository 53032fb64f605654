/*
 * Position that VectorizedMoveJob advances in place as flat floats, so an extra field would break
 * its layout.
 */
using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Benchmarks.Entities;

public struct BenchPosition : IValueComponent
{
    public Vector3 Value;
}
