using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>The crowd's stepped poses by agent id, with what decides whether and how a slot is written back.</summary>
internal readonly ref struct SteppedPoseView(ReadOnlySpan<bool> active, ReadOnlySpan<NavAgentSettings> settings, ReadOnlySpan<Vector3> position, ReadOnlySpan<Quaternion> rotation)
{
    public readonly ReadOnlySpan<bool> Active = active;
    public readonly ReadOnlySpan<NavAgentSettings> Settings = settings;
    public readonly ReadOnlySpan<Vector3> Position = position;
    public readonly ReadOnlySpan<Quaternion> Rotation = rotation;

    public int Count => Active.Length;
}
