namespace Throng.Engine.Audio;

/// <summary>
/// Whatever turns audio sources into sound: the window's backend when the machine has a sound
/// card, the silent device otherwise. Sources keep their own playback state and time; the device
/// only follows them, so the game behaves the same with sound or without.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when nothing is heard (no sound card, headless runs).</summary>
    bool isSilent { get; }

    /// <summary>Starts the source's clip from the source's time, at its volume, looping when it loops.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>The source's volume changed while it plays.</summary>
    void SetVolume(AudioSource source);

    /// <summary>The source is gone; whatever the device holds for it can go too.</summary>
    void Release(AudioSource source);
}
