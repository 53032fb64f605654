using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Demo;

/// <summary>Walks its object round a small circle about a home point, facing the way it goes; zero speed stands still.</summary>
internal sealed class DemoOrbit : Behaviour
{
    private float _nextShot;

    public Vector3 home { get; set; }

    public float radius { get; set; } = 1f;

    /// <summary>Radians per second; the sign picks the direction.</summary>
    public float angularSpeed { get; set; }

    public float angle { get; set; }

    /// <summary>Seconds between "Shot" triggers on the object's animator; 0 never shoots.</summary>
    public float shotInterval { get; set; }

    protected override void Update()
    {
        angle += angularSpeed * Time.deltaTime;
        Place();
        if (shotInterval > 0f && Time.time >= _nextShot)
        {
            _nextShot = Time.time + shotInterval;
            GetComponent<Animator>()?.SetTrigger("Shot");
        }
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
