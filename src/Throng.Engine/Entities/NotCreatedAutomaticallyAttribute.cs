namespace Throng.Engine.Entities;

/// <summary>The world does not create this system by itself; whoever needs it adds it to a group.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NotCreatedAutomaticallyAttribute : Attribute
{
}
