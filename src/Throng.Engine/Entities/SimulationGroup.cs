namespace Throng.Engine.Entities;

/// <summary>The systems that run after Update and before LateUpdate; systems without a group land here.</summary>
public sealed class SimulationGroup : SystemGroup
{
}
