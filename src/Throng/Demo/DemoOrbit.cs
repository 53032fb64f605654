using System.Numerics;
using Throng.Engine;

namespace Throng.Demo;

/// <summary>Walks its object round a small circle about a home point, facing the way it goes; zero speed stands still.</summary>
internal sealed class DemoOrbit : Behaviour
{
    public Vector3 home { get; set; }

    public float radius { get; set; } = 1f;

    /// <summary>Radians per second; the sign picks the direction.</summary>
    public float angularSpeed { get; set; }

    public float angle { get; set; }

    protected override void Update()
    {
        angle += angularSpeed * Time.deltaTime;
        Place();
    }

    public void Place()
    {
        var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
        transform.position = home + offset;
        if (angularSpeed != 0f)
        {
            var heading = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)) * MathF.Sign(angularSpeed);
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        }
    }
}
