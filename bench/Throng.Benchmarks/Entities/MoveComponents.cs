/*
 * Supplies the entity benchmarks' components; VectorizedMoveJob reads the two vector structs as
 * bare floats, so Value must stay their only field.
 */
using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Benchmarks.Entities;

public struct BenchPosition : IValueComponent
{
    public Vector3 Value;
}

public struct BenchVelocity : IValueComponent
{
    public Vector3 Value;
}

public readonly record struct BenchTeam(byte Index) : ISharedComponent;
