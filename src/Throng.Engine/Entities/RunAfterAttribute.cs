namespace Throng.Engine.Entities;

/// <summary>The system updates after the named system of the same group.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RunAfterAttribute : Attribute
{
    public RunAfterAttribute(Type systemType) => SystemType = systemType;

    public Type SystemType { get; }
}
