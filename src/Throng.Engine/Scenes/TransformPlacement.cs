using System.Numerics;

namespace Throng.Engine.Scenes;

/// <summary>Where a scene transform stands in the world, as plain values a job may read.</summary>
public struct TransformPlacement
{
    public Vector3 Position;
    public Quaternion Rotation;
}
