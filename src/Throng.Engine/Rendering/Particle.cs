using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>One live particle, plain value data so a burst can be stepped (or recoloured) in place.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    public float age;
    public float lifetime;

    public readonly float remainingLifetime => lifetime - age;

    /// <summary>0 when born, 1 when it dies: what the backend fades by.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}
