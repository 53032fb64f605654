namespace Throng.Engine.Audio;

/// <summary>
/// A sound made by code: mono samples in the range −1 to 1 at a fixed sample rate. The game
/// synthesises every clip it plays, so there is no loading from files here.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    public AudioClip(string name, int frequency, float[] data)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentOutOfRangeException.ThrowIfZero(data.Length);
        this.name = name;
        this.frequency = frequency;
        _data = data;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int channels => 1;

    /// <summary>Length in samples.</summary>
    public int samples => _data.Length;

    /// <summary>Length in seconds.</summary>
    public float length => _data.Length / (float)frequency;

    public ReadOnlySpan<float> data => _data;

    public override string ToString() => name;
}
