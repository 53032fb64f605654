using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Engine.Tests.Entities;

internal struct Position : IValueComponent
{
    public Vector3 Value;
}

internal struct Velocity : IValueComponent
{
    public Vector3 Value;
}

internal struct Marked : IValueComponent
{
}

internal readonly record struct Team(byte Index) : ISharedComponent;

internal readonly record struct Doomed(bool Value) : ISharedComponent;

internal sealed class Attachment
{
    public Attachment(string name) => Name = name;

    public string Name { get; }
}

/// <summary>Big enough that a chunk holds only a few dozen entities, so small populations span many chunks.</summary>
internal struct Bulky : IValueComponent
{
    public Matrix4x4 First;
    public Matrix4x4 Second;
    public Matrix4x4 Third;

    public Bulky(Matrix4x4 value)
    {
        First = value;
        Second = value;
        Third = value;
    }
}
