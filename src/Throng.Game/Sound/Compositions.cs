/*
 * Builds each piece of music or effect from code as a float array. Every public method makes its
 * own Synth of a fixed length, lays Note and Noise calls on it at start times in seconds, and
 * returns what Finish gives. The two music methods walk a chord table bar by bar, four beats to a
 * bar, while the effects place a few notes directly. The methods share only constants and tables
 * that they read, so they can be called in any order.
 */
namespace Throng.Game.Sound;

/// <summary>
/// The game's music and effects as notes. The menu loop is slow and soft in a major key; the
/// battle loop is fast, minor and driven by drums. Each skin's chime takes its own root note,
/// oscillator and figure from its place in the skins list, so no two of them sound alike.
/// </summary>
public static class Compositions
{
    /// <summary>
    /// Seconds per beat at 100 beats a minute, 0.6, so the four-bar menu loop lasts 9.6 seconds.
    /// </summary>
    private const float MenuBeat = 60f / 100f;
    private const float BattleBeat = 60f / 144f;

    // Chord roots (MIDI) with minor or major thirds, one chord per bar.
    private static readonly (int Root, bool Minor)[] _menuChords = [(60, false), (57, true), (53, false), (55, false)];
    /// <summary>
    /// The last chord is E major, not minor: its third (52 + 4 = 56) lies a semitone below the
    /// opening A, which leads the loop back to its start.
    /// </summary>
    private static readonly (int Root, bool Minor)[] _battleChords = [(57, true), (53, false), (55, false), (52, false)];

    // Semitones above the lowest chime root: a major pentatonic over two octaves.
    private static readonly int[] _chimeSteps = [0, 4, 7, 9, 12, 14, 16, 19, 21, 24, 26, 28];
    private static readonly int[][] _chimeFigures = [[0, 4, 7], [0, 7, 12], [0, 5, 9], [12, 7, 0]];

    public static float[] MenuMusic()
    {
        var synth = new Synth(_menuChords.Length * 4 * MenuBeat, loop: true, seed: 11);
        for (var bar = 0; bar < _menuChords.Length; bar++)
        {
            var (root, minor) = _menuChords[bar];
            var start = bar * 4 * MenuBeat;
            foreach (var interval in Triad(minor))
            {
                // Each chord note is given 2.1 of the bar's 2.4 seconds, which leaves a gap before
                // the next chord.
                synth.Note(start, (4 * MenuBeat) - 0.3f, Synth.Frequency(root + interval), Waveform.Triangle, 0.12f, Envelope.Pad);
            }

            synth.Note(start, 1.6f * MenuBeat, Synth.Frequency(root - 24), Waveform.Sine, 0.35f, Envelope.Pluck);
            // Seventeen below the root is a fifth above the first bass note (-24 + 7), played on
            // the third beat.
            synth.Note(start + (2 * MenuBeat), 1.6f * MenuBeat, Synth.Frequency(root - 17), Waveform.Sine, 0.3f, Envelope.Pluck);
            var arpeggio = Triad(minor);
            for (var step = 0; step < 8; step++)
            {
                // The last two of eight steps go up another octave: over root 60 the notes are 72,
                // 76, 79, 72, 76, 79, 84, 88.
                var note = root + 12 + arpeggio[step % 3] + (step >= 6 ? 12 : 0);
                synth.Note(start + (step * MenuBeat * 0.5f), MenuBeat * 0.3f, Synth.Frequency(note), Waveform.Sine, 0.16f, Envelope.Pluck);
            }
        }

        return synth.Finish(0.7f);
    }

    public static float[] BattleMusic()
    {
        var synth = new Synth(_battleChords.Length * 4 * BattleBeat, loop: true, seed: 23);
        for (var bar = 0; bar < _battleChords.Length; bar++)
        {
            var (root, minor) = _battleChords[bar];
            var start = bar * 4 * BattleBeat;
            var chord = Triad(minor);
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var at = start + (eighth * BattleBeat * 0.5f);
                // The bass jumps an octave on eighths 3 and 7, the last of each half bar.
                synth.Note(at, BattleBeat * 0.35f, Synth.Frequency(root - 24 + (eighth % 4 == 3 ? 12 : 0)), Waveform.Square, 0.22f, Envelope.Pluck);
                if (eighth % 2 == 1)
                {
                    synth.Noise(at, 0.05f, 0.12f, 0.9f);
                }
            }

            for (var sixteenth = 0; sixteenth < 16; sixteenth++)
            {
                // The three chord notes cycle against groups of eight, and sixteenths 6, 7, 14 and
                // 15 are raised an octave.
                var note = root + 12 + chord[sixteenth % 3] + (sixteenth % 8 >= 6 ? 12 : 0);
                synth.Note(start + (sixteenth * BattleBeat * 0.25f), BattleBeat * 0.15f, Synth.Frequency(note), Waveform.Saw, 0.09f, Envelope.Pluck);
            }

            for (var beat = 0; beat < 4; beat++)
            {
                var at = start + (beat * BattleBeat);
                synth.Note(at, 0.08f, 110f, Waveform.Sine, 0.6f, Envelope.Blip with { Decay = 0.12f }, glide: 0.4f);
                // Noise joins the drum note on the second and fourth beats.
                if (beat % 2 == 1)
                {
                    synth.Noise(at, 0.16f, 0.35f, 0.45f);
                }
            }
        }

        return synth.Finish(0.75f);
    }

    public static float[] ButtonClick()
    {
        var synth = new Synth(0.06f, loop: false, seed: 3);
        synth.Note(0f, 0.012f, 1320f, Waveform.Square, 0.5f, Envelope.Blip);
        synth.Noise(0f, 0.02f, 0.2f, 0.8f);
        return synth.Finish(0.6f);
    }

    public static float[] Join()
    {
        var synth = new Synth(0.18f, loop: false, seed: 5);
        synth.Note(0f, 0.04f, Synth.Frequency(76), Waveform.Sine, 0.5f, Envelope.Blip with { Decay = 0.06f });
        // Seven semitones above the first note, a rising fifth.
        synth.Note(0.05f, 0.05f, Synth.Frequency(83), Waveform.Sine, 0.5f, Envelope.Blip with { Decay = 0.08f });
        return synth.Finish(0.5f);
    }

    public static float[] Shot()
    {
        var synth = new Synth(0.2f, loop: false, seed: 7);
        synth.Noise(0f, 0.16f, 0.7f, 0.6f);
        synth.Note(0f, 0.05f, 180f, Waveform.Triangle, 0.5f, Envelope.Blip with { Decay = 0.1f }, glide: 0.5f);
        return synth.Finish(0.55f);
    }

    /// <summary>The chime of the skin at <paramref name="index"/> in the skins list.</summary>
    public static float[] SelectChime(int index)
    {
        var synth = new Synth(0.7f, loop: false, seed: (uint)(index + 101));
        // Past twelve skins the steps start again an octave higher: index 13 gives 64 + 4 + 12 =
        // 80. The index must not be negative, as -1 would fall outside the table.
        var root = 64 + _chimeSteps[index % _chimeSteps.Length] + (12 * (index / _chimeSteps.Length));
        var wave = (Waveform)(index % 4);
        // The figure changes every four skins, once each waveform has been used, so the pair
        // repeats after sixteen; by then the root has risen, from 64 at index 0 to 88 at index 16.
        var figure = _chimeFigures[(index / 4) % _chimeFigures.Length];
        for (var i = 0; i < figure.Length; i++)
        {
            // Notes start 0.09 seconds apart but last 0.12, so they overlap slightly.
            synth.Note(i * 0.09f, 0.12f, Synth.Frequency(root + figure[i]), wave, 0.4f, Envelope.Pluck);
        }

        return synth.Finish(0.6f);
    }

    private static int[] Triad(bool minor) => minor ? [0, 3, 7] : [0, 4, 7];
}
