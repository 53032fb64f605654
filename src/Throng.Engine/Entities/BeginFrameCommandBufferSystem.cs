namespace Throng.Engine.Entities;

/// <summary>
/// The first system of every frame: plays back what jobs of the previous frame recorded, before
/// any other system looks at the world.
/// </summary>
[InGroup(typeof(InitializationGroup), First = true)]
public sealed class BeginFrameCommandBufferSystem : CommandBufferSystem
{
}
