namespace Throng.Game.Core;

/// <summary>Marks a module interface. Nothing reads it at run time; it tells a reader what the interface is for.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class BaseModuleAttribute : Attribute
{
}
