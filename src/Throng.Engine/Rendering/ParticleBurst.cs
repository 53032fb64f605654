using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// A short effect: <see cref="Play"/> throws <see cref="burstCount"/> particles out of the
/// object's position, and <see cref="rateOverTime"/> keeps emitting while the effect runs (a
/// bullet's trail). Particles live in a fixed array, so stepping them allocates nothing.
/// </summary>
public sealed class ParticleBurst : Behaviour, IRenderListMember
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[64];
    private int _count;
    private bool _emitting;
    private float _emitDebt;

    public Color startColor { get; set; } = Color.white;

    public float startLifetime { get; set; } = 0.6f;

    public float startSpeed { get; set; } = 3f;

    public float startSize { get; set; } = 0.2f;

    /// <summary>How strongly gravity pulls on the particles; 0 lets them fly straight.</summary>
    public float gravityModifier { get; set; } = 1f;

    public int burstCount { get; set; } = 12;

    /// <summary>Particles per second emitted while the effect runs.</summary>
    public float rateOverTime { get; set; }

    /// <summary>Seconds the emitter runs after <see cref="Play"/>, unless it loops.</summary>
    public float duration { get; set; } = 1f;

    public bool loop { get; set; }

    /// <summary>More particles than this at once are not emitted.</summary>
    public int maxParticles
    {
        get => _particles.Length;
        set => Array.Resize(ref _particles, Math.Max(1, value));
    }

    /// <summary>Seconds since the effect started; set it to 0 to rewind.</summary>
    public float time { get; set; }

    /// <summary>True while the emitter runs or any particle is still alive.</summary>
    public bool isPlaying => _emitting || _count > 0;

    public int particleCount => _count;

    /// <summary>The live particles, writable so a colour pass can tint them in place.</summary>
    public Span<Particle> particles => _particles.AsSpan(0, _count);

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    public void Play()
    {
        SetUpdateAwake(true);
        time = 0f;
        _emitDebt = 0f;
        _emitting = true;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        SetUpdateAwake(true);
        var origin = transform.position;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            var direction = Random.insideUnitSphere;
            direction = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : Vector3.UnitY;
            _particles[_count++] = new Particle
            {
                position = origin,
                velocity = direction * startSpeed,
                color = startColor,
                size = startSize,
                lifetime = startLifetime,
            };
        }
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds; the frame loop calls it every Update.</summary>
    public void Simulate(float deltaTime)
    {
        StepParticles(deltaTime);
        if (!_emitting)
        {
            return;
        }

        time += deltaTime;
        if (rateOverTime > 0f)
        {
            _emitDebt += rateOverTime * deltaTime;
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }

        if (!loop && time >= duration)
        {
            _emitting = false;
        }
    }

    protected internal override void OnEnable() => RendererRegistry.Add(this);

    // PERF: every unit carries one that bursts only when the unit joins a crowd; asleep in between,
    // the 10,000 idle ones of the world scene cost the frame nothing.
    protected internal override void Update()
    {
        Simulate(Time.deltaTime);
        if (!isPlaying)
        {
            SetUpdateAwake(false);
        }
    }

    protected internal override void OnDisable()
    {
        RendererRegistry.Remove(this);

        // A pooled object comes back clean, not mid-effect.
        _emitting = false;
        _count = 0;
    }

    private void StepParticles(float deltaTime)
    {
        var fall = new Vector3(0f, -Gravity * gravityModifier * deltaTime, 0f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += deltaTime;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.velocity += fall;
            p.position += p.velocity * deltaTime;
            i++;
        }
    }
}
