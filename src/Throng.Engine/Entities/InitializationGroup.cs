namespace Throng.Engine.Entities;

/// <summary>The systems that run at the start of every frame, before anything else.</summary>
public sealed class InitializationGroup : SystemGroup
{
}
