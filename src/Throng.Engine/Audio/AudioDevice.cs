namespace Throng.Engine.Audio;

/// <summary>The device every audio source plays through; silent until a backend installs one.</summary>
public static class AudioDevice
{
    private static IAudioDevice _current = SilentAudioDevice.Instance;

    static AudioDevice() => StaticState.RegisterReset(Reset);

    public static IAudioDevice current => _current;

    /// <summary>Installs <paramref name="device"/>; null goes back to the silent one.</summary>
    public static void Use(IAudioDevice? device) => _current = device ?? SilentAudioDevice.Instance;

    public static void Reset() => _current = SilentAudioDevice.Instance;
}
