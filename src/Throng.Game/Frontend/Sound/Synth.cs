namespace Throng.Game.Frontend.Sound;

/// <summary>
/// Writes notes and noise into a sample buffer. A buffer can be a loop: what runs past its end
/// wraps round to the start, so a note held over the bar line still sounds when the loop restarts.
/// Everything is deterministic: the same calls give the same samples on every machine.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] _buffer;
    private readonly bool _wraps;
    private uint _noise;

    public Synth(float seconds, bool loop, uint seed = 0x9E3779B9u)
    {
        _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        _wraps = loop;
        _noise = seed == 0 ? 1u : seed;
    }

    public float Length => _buffer.Length / (float)SampleRate;

    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A tone from <paramref name="start"/> held <paramref name="held"/> seconds, sliding in pitch by <paramref name="glide"/> (a ratio reached at the release).</summary>
    public void Note(float start, float held, float frequency, Waveform wave, float gain, Envelope envelope, float glide = 1f)
    {
        var total = held + envelope.Release;
        var count = (int)(total * SampleRate);
        var first = (int)(start * SampleRate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var level = envelope.At(t, held);
            var pitch = glide == 1f ? frequency : frequency * (1f + ((glide - 1f) * (t / total)));
            phase += pitch / SampleRate;
            phase -= MathF.Floor(phase);
            Add(first + i, gain * level * Oscillate(wave, phase));
        }
    }

    /// <summary>A burst of white noise that dies away over <paramref name="duration"/>; <paramref name="brightness"/> 0–1 filters it from dull to hissing.</summary>
    public void Noise(float start, float duration, float gain, float brightness)
    {
        var count = (int)(duration * SampleRate);
        var first = (int)(start * SampleRate);
        var smoothed = 0f;
        for (var i = 0; i < count; i++)
        {
            var fall = 1f - (i / (float)count);
            smoothed += (NextNoise() - smoothed) * brightness;
            Add(first + i, gain * fall * fall * smoothed);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>, and hands it out.</summary>
    public float[] Finish(float peak)
    {
        var loudest = 0f;
        foreach (var sample in _buffer)
        {
            loudest = Math.Max(loudest, Math.Abs(sample));
        }

        if (loudest > 0f)
        {
            var scale = peak / loudest;
            for (var i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] *= scale;
            }
        }

        return _buffer;
    }

    private static float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Triangle => 1f - (4f * MathF.Abs(phase - 0.5f)),
        Waveform.Square => phase < 0.5f ? 0.6f : -0.6f,
        _ => ((2f * phase) - 1f) * 0.6f,
    };

    private void Add(int index, float value)
    {
        if (index >= _buffer.Length)
        {
            if (!_wraps)
            {
                return;
            }

            index %= _buffer.Length;
        }

        _buffer[index] += value;
    }

    // xorshift: the game's own random numbers are seeded for the match and must not be drawn here.
    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2f) - 1f;
    }
}
