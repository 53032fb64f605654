namespace Throng.Game.Sound;

/// <summary>How a note's loudness rises and falls, in seconds and a 0–1 sustain level.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Pluck => new(0.005f, 0.18f, 0.25f, 0.12f);

    public static Envelope Pad => new(0.25f, 0.4f, 0.7f, 0.5f);

    public static Envelope Blip => new(0.002f, 0.05f, 0f, 0.02f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < held)
        {
            return Holding(t);
        }

        var release = t - held;
        return release >= Release ? 0f : Holding(held) * (1f - (release / Release));
    }

    private float Holding(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        return t < Decay ? 1f - ((1f - Sustain) * (t / Decay)) : Sustain;
    }
}
