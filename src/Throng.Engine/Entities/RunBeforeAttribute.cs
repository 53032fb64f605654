namespace Throng.Engine.Entities;

/// <summary>The system updates before the named system of the same group.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RunBeforeAttribute : Attribute
{
    public RunBeforeAttribute(Type systemType) => SystemType = systemType;

    public Type SystemType { get; }
}
