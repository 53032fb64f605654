using System.Numerics;

namespace Throng.Game.World;

/// <summary>One marked entity's world placement for this frame, between the collect and set jobs.</summary>
public struct TransformStash
{
    public Vector3 Position;
    public Quaternion Rotation;
}
