using System.Numerics;

namespace Throng.Engine.Maths;

/// <summary>
/// The game's one random stream. Seeded by the host so a headless run is reproducible;
/// main thread only (jobs get their own seeded generators).
/// </summary>
public static class Random
{
    private static System.Random _random = new(0);

    static Random() => StaticState.RegisterReset(() => InitState(0));

    public static float value => (float)_random.NextDouble();

    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = value * MathF.PI * 2f;
            var radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3((value * 2f) - 1f, (value * 2f) - 1f, (value * 2f) - 1f);
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public static void InitState(int seed) => _random = new System.Random(seed);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * value);

    /// <summary>An int in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
