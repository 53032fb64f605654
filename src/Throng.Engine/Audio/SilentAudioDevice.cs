namespace Throng.Engine.Audio;

/// <summary>Plays nothing; the sources still run their clocks, so what would be heard can be read off them.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static SilentAudioDevice Instance { get; } = new();

    public bool isSilent => true;

    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void SetVolume(AudioSource source)
    {
    }

    public void Release(AudioSource source)
    {
    }
}
