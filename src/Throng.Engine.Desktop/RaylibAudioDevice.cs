/*
 * Gives each audio source its own raylib voice: a music stream when it loops, otherwise an alias
 * of a sound shared by clip. Open creates the device, and Play finds, builds or replaces the
 * source's voice through VoiceFor. Stop and SetVolume act on an existing voice, and Update must
 * run regularly to keep streams fed. Release frees one voice; Dispose frees them all, then the
 * shared sounds, then closes the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Throng.Engine.Audio;

namespace Throng.Engine.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib. Looping sources (music) stream from a WAV
/// image built in memory, so they loop without a gap; one-shot sources play a sound made from
/// the clip's samples, one alias per source so channels never cut each other off. Nothing is
/// read from files.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const string NoDeviceMessage = "RaylibAudioDevice::Open() no audio device found; the game runs silent";

    private const int BytesPerSample = 2;

    // Streams refill once a frame; this many frames of sound outlast a slow frame or a scene load.
    private const int StreamBufferFrames = 8192;

    /// <summary>
    /// Owns the sample data that aliases play from, so an entry stays until Dispose even when no
    /// voice uses it.
    /// </summary>
    private readonly Dictionary<AudioClip, Raylib_cs.Sound> _sounds = [];
    /// <summary>
    /// A voice outlives Stop and is reused by the next Play; it goes on Release, on Dispose, or
    /// when the clip or loop flag changes.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    /// <summary>
    /// Turns false in Dispose, after which the playback calls return early instead of reaching a
    /// closed device.
    /// </summary>
    private bool _open = true;

    private RaylibAudioDevice()
    {
    }

    public bool isSilent => false;

    /// <summary>Opens the machine's sound output; null (after one log line) when it has none.</summary>
    public static RaylibAudioDevice? Open()
    {
        AlsaQuiet.Apply();

        // raylib reports the failure in its own words too; the game's one line says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        // Restored before the check so that both outcomes leave warnings visible again.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            Log.Info(NoDeviceMessage);
            return null;
        }

        // The default applies to streams created later, so it is set before any voice exists. At
        // 44100 Hz, 8192 frames last about 0.19 seconds.
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioDevice();
    }

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (!_open || clip == null)
        {
            return;
        }

        var voice = VoiceFor(source, clip);
        if (voice.IsMusic)
        {
            // Stopping rewinds the stream, so a reused voice starts from the beginning unless
            // source.time asks for a later point.
            Raylib.StopMusicStream(voice.Music);
            Raylib.SetMusicVolume(voice.Music, source.volume);
            Raylib.PlayMusicStream(voice.Music);
            if (source.time > 0f)
            {
                Raylib.SeekMusicStream(voice.Music, source.time);
            }
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, source.volume);
            Raylib.PlaySound(voice.Sound);
        }
    }

    public void Stop(AudioSource source)
    {
        // A source without a voice has not been played or was released, so there is nothing to
        // stop.
        if (!_open || !_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
        }
    }

    public void SetVolume(AudioSource source)
    {
        // Without a voice nothing is lost: Play reads source.volume when it starts.
        if (!_open || !_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        if (voice.IsMusic)
        {
            Raylib.SetMusicVolume(voice.Music, source.volume);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, source.volume);
        }
    }

    public void Release(AudioSource source)
    {
        // Removing the voice from the table as it is freed keeps Dispose from freeing it again.
        if (_open && _voices.Remove(source, out var voice))
        {
            Unload(voice);
        }
    }

    /// <summary>Tops up the music streams; once a frame.</summary>
    public void Update()
    {
        if (!_open)
        {
            return;
        }

        foreach (var voice in _voices.Values)
        {
            if (voice.IsMusic)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        // Aliases share sample data with the sounds, so voices go first, sounds next and the
        // device last.
        foreach (var voice in _voices.Values)
        {
            Unload(voice);
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping keeps loud samples from overflowing the cast; 1 maps to 32767 and -1 to
            // -32767.
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    // A whole WAV file in native memory: the stream reads from it for as long as it plays.
    private static (nint Data, int Size) WavImage(AudioClip clip)
    {
        var pcm = ToPcm16(clip.data);
        var dataBytes = pcm.Length * BytesPerSample;
        // The header takes 44 bytes, so 1000 samples need 2044.
        var size = 44 + dataBytes;
        // Native memory stays put under the garbage collector, which the stream's lasting pointer
        // needs. The caller takes ownership, and Unload frees it.
        var memory = (byte*)NativeMemory.Alloc((nuint)size);
        var file = new Span<byte>(memory, size);
        WriteHeader(file, clip.frequency, dataBytes);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(file[44..]);
        return ((nint)memory, size);
    }

    private static void WriteHeader(Span<byte> file, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(file);
        // RIFF counts the bytes after this field: the whole file less 8, or 36 plus the data.
        BitConverter.TryWriteBytes(file[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(file[8..]);
        BitConverter.TryWriteBytes(file[16..], 16);
        // The short casts select the two-byte overload to match the field widths; this pair
        // declares PCM and one channel.
        BitConverter.TryWriteBytes(file[20..], (short)1);
        BitConverter.TryWriteBytes(file[22..], (short)1);
        BitConverter.TryWriteBytes(file[24..], sampleRate);
        BitConverter.TryWriteBytes(file[28..], sampleRate * BytesPerSample);
        BitConverter.TryWriteBytes(file[32..], (short)BytesPerSample);
        BitConverter.TryWriteBytes(file[34..], (short)(8 * BytesPerSample));
        "data"u8.CopyTo(file[36..]);
        BitConverter.TryWriteBytes(file[40..], dataBytes);
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            // A changed loop flag also forces a rebuild, because streams and aliases are different
            // raylib objects.
            if (ReferenceEquals(voice.Clip, clip) && voice.IsMusic == source.loop)
            {
                return voice;
            }

            Unload(voice);
        }

        voice = source.loop ? MusicVoice(clip) : SoundVoice(clip);
        _voices[source] = voice;
        return voice;
    }

    private Voice MusicVoice(AudioClip clip)
    {
        var (data, size) = WavImage(clip);
        Music music;
        // Raylib expects a zero-terminated C string here and picks its decoder by the extension.
        fixed (byte* fileType = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)data, size);
        }

        music.Looping = true;
        return new Voice(clip, IsMusic: true, music, default, data);
    }

    private Voice SoundVoice(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var pcm = ToPcm16(clip.data);
            fixed (short* samples = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 8 * BytesPerSample, Channels = 1, Data = samples };
                // Raylib copies the samples into its own buffer, so the array need be pinned only
                // for this call.
                sound = Raylib.LoadSoundFromWave(wave);
            }

            _sounds[clip] = sound;
        }

        // An alias has its own playback state and volume over shared samples. It owns no WAV
        // memory, hence the 0.
        return new Voice(clip, IsMusic: false, default, Raylib.LoadSoundAlias(sound), 0);
    }

    private static void Unload(Voice voice)
    {
        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
            // Freed only after the stream is unloaded, since the stream reads from this memory.
            NativeMemory.Free((void*)voice.WavData);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    /// <summary>
    /// IsMusic decides which handle is valid: Music with WavData, or Sound alone; the others hold
    /// defaults.
    /// </summary>
    private readonly record struct Voice(AudioClip Clip, bool IsMusic, Music Music, Raylib_cs.Sound Sound, nint WavData);
}
