namespace Throng.Engine.Entities;

/// <summary>The systems that tie entities to scene transforms, inside the simulation group.</summary>
[InGroup(typeof(SimulationGroup))]
public sealed class TransformGroup : SystemGroup
{
}
