using Throng.Engine.Entities;

namespace Throng.Game.World;

/// <summary>
/// Marks an entity whose <see cref="Translation"/> and <see cref="Rotation"/> follow its attached
/// scene transform every frame.
/// </summary>
public struct CopyTransformFrom : IValueComponent
{
}
