namespace Throng.Game.Sound;

/// <summary>
/// Writes notes and noise into a sample buffer. A buffer can be a loop: what runs past its end
/// wraps round to the start, so a note held over the bar line still sounds when the loop restarts.
/// Everything is deterministic: the same calls give the same samples on every machine.
/// </summary>
// PERF: start-up synthesises every clip, about two million samples, in a few milliseconds:
// envelopes are straight segments walked by adding a step, the sine comes from a table, and a
// stretch that runs past a loop's end is written as two spans, so nothing is copied afterwards.
public sealed class Synth
{
    public const int SampleRate = 22050;

    private const int SineTableSize = 4096;
    private static readonly float[] _sine = SineTable();

    private readonly float[] _buffer;
    private readonly int _length;
    private readonly bool _wraps;
    private uint _noise;

    public Synth(float seconds, bool loop, uint seed = 0x9E3779B9u)
    {
        _length = Math.Max(1, (int)(seconds * SampleRate));
        _buffer = new float[_length];
        _wraps = loop;
        _noise = seed == 0 ? 1u : seed;
    }

    public float Length => _length / (float)SampleRate;

    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A tone from <paramref name="start"/> held <paramref name="held"/> seconds, its pitch sliding to <paramref name="glide"/> times the start by the end of the release.</summary>
    public void Note(float start, float held, float frequency, Waveform wave, float gain, Envelope envelope, float glide = 1f)
    {
        var index = (int)(start * SampleRate);
        var attack = Samples(envelope.Attack);
        var decay = Samples(envelope.Decay);
        var hold = Samples(held);
        var release = Samples(envelope.Release);
        var voice = new Voice(wave, frequency / SampleRate, glide == 1f ? 1f : MathF.Pow(glide, 1f / (hold + release)));

        // Attack, decay and sustain while the note is held, then the release from wherever it got to.
        var attacking = Math.Min(attack, hold);
        var level = attacking / (float)Math.Max(attack, 1);
        Segment(ref voice, ref index, attacking, 0f, gain * level);
        var decaying = Math.Min(decay, hold - attacking);
        var decayedTo = 1f - ((1f - envelope.Sustain) * decaying / Math.Max(decay, 1));
        if (attacking == attack)
        {
            Segment(ref voice, ref index, decaying, gain, gain * decayedTo);
            level = decayedTo;
        }

        var sustaining = hold - attacking - decaying;
        Segment(ref voice, ref index, sustaining, gain * level, gain * level);
        Segment(ref voice, ref index, release, gain * level, 0f);
    }

    /// <summary>A burst of white noise that dies away over <paramref name="duration"/>; <paramref name="brightness"/> 0–1 filters it from dull to hissing.</summary>
    public void Noise(float start, float duration, float gain, float brightness)
    {
        var first = (int)(start * SampleRate);
        var count = Samples(duration);
        var smoothed = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= _length)
            {
                if (!_wraps)
                {
                    return;
                }

                index %= _length;
            }

            var fall = 1f - (i / (float)count);
            smoothed += (NextNoise() - smoothed) * brightness;
            _buffer[index] += gain * fall * fall * smoothed;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>, and hands it out.</summary>
    public float[] Finish(float peak)
    {
        var samples = _buffer;
        var loudest = 0f;
        foreach (var sample in samples)
        {
            loudest = Math.Max(loudest, Math.Abs(sample));
        }

        if (loudest > 0f)
        {
            var scale = peak / loudest;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }

        return samples;
    }

    private static int Samples(float seconds) => Math.Max(0, (int)(seconds * SampleRate));

    private static float[] SineTable()
    {
        var table = new float[SineTableSize];
        for (var i = 0; i < SineTableSize; i++)
        {
            table[i] = MathF.Sin(i * MathF.Tau / SineTableSize);
        }

        return table;
    }

    // A straight stretch of the envelope, from one gain to another over count samples. In a loop
    // the part past the end carries on from the start; elsewhere the clip's end cuts it.
    private void Segment(ref Voice voice, ref int index, int count, float from, float to)
    {
        if (count <= 0)
        {
            return;
        }

        var slope = (to - from) / count;
        var at = index;
        index += count;
        if (at >= _length)
        {
            if (!_wraps)
            {
                return;
            }

            at %= _length;
        }

        var before = Math.Min(count, _length - at);
        Render(ref voice, _buffer.AsSpan(at, before), from, slope);
        var after = _wraps ? Math.Min(count - before, _length) : 0;
        if (after > 0)
        {
            Render(ref voice, _buffer.AsSpan(0, after), from + (slope * before), slope);
        }
    }

    private static void Render(ref Voice voice, Span<float> span, float from, float slope)
    {
        var phase = voice.Phase;
        var step = voice.Step;
        var glide = voice.Glide;
        switch (voice.Wave)
        {
            case Waveform.Sine:
                Sine(span, from, slope, ref phase, ref step, glide);
                break;
            case Waveform.Triangle:
                Triangle(span, from, slope, ref phase, ref step, glide);
                break;
            case Waveform.Square:
                Square(span, from, slope, ref phase, ref step, glide);
                break;
            default:
                Saw(span, from, slope, ref phase, ref step, glide);
                break;
        }

        voice.Phase = phase;
        voice.Step = step;
    }

    // One loop per shape, so the inner loop has no branch but the phase wrap.
    private static void Sine(Span<float> target, float level, float slope, ref float phase, ref float step, float glide)
    {
        var p = phase;
        var f = step;
        var table = _sine;
        for (var i = 0; i < target.Length; i++)
        {
            target[i] += level * table[(int)(p * SineTableSize) & (SineTableSize - 1)];
            level += slope;
            p = Advance(p, f);
            f *= glide;
        }

        phase = p;
        step = f;
    }

    private static void Triangle(Span<float> target, float level, float slope, ref float phase, ref float step, float glide)
    {
        var p = phase;
        var f = step;
        for (var i = 0; i < target.Length; i++)
        {
            target[i] += level * (1f - (4f * MathF.Abs(p - 0.5f)));
            level += slope;
            p = Advance(p, f);
            f *= glide;
        }

        phase = p;
        step = f;
    }

    private static void Square(Span<float> target, float level, float slope, ref float phase, ref float step, float glide)
    {
        var p = phase;
        var f = step;
        for (var i = 0; i < target.Length; i++)
        {
            target[i] += level * (p < 0.5f ? 0.6f : -0.6f);
            level += slope;
            p = Advance(p, f);
            f *= glide;
        }

        phase = p;
        step = f;
    }

    private static void Saw(Span<float> target, float level, float slope, ref float phase, ref float step, float glide)
    {
        var p = phase;
        var f = step;
        for (var i = 0; i < target.Length; i++)
        {
            target[i] += level * ((2f * p) - 1f) * 0.6f;
            level += slope;
            p = Advance(p, f);
            f *= glide;
        }

        phase = p;
        step = f;
    }

    private static float Advance(float phase, float step)
    {
        phase += step;
        return phase >= 1f ? phase - 1f : phase;
    }

    // xorshift: the game's own random numbers are seeded for the match and must not be drawn here.
    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2f) - 1f;
    }

    private struct Voice(Waveform wave, float step, float glide)
    {
        public readonly Waveform Wave = wave;
        public readonly float Glide = glide;
        public float Step = step;
        public float Phase;
    }
}
