namespace Throng.Engine.Audio;

/// <summary>
/// Plays one clip at a time. Playback time advances with the unscaled frame time (a paused game
/// keeps its music), wraps when looping and ends the playback at the clip's end otherwise.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _time;
    private bool _isPlaying;
    private IAudioDevice? _playingOn;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    /// <summary>0 (silent) to 1 (full).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            var clamped = Mathf.Clamp01(value);
            if (clamped == _volume)
            {
                return;
            }

            _volume = clamped;
            if (_isPlaying)
            {
                _playingOn?.SetVolume(this);
            }
        }
    }

    public bool loop { get; set; }

    public bool isPlaying => _isPlaying;

    /// <summary>Playback position in seconds; setting it while playing restarts the clip from there.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = _clip == null ? 0f : Math.Clamp(value, 0f, _clip.length);
            if (_isPlaying)
            {
                Restart();
            }
        }
    }

    /// <summary>Plays the clip from the current time; nothing without a clip or while the source is inactive.</summary>
    public void Play()
    {
        if (_clip == null || !isActiveAndEnabled)
        {
            return;
        }

        if (_time >= _clip.length)
        {
            _time = 0f;
        }

        Restart();
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        _time = 0f;
        if (!_isPlaying)
        {
            return;
        }

        _isPlaying = false;
        _playingOn?.Stop(this);
        _playingOn = null;
    }

    /// <summary>Moves the playback on by <paramref name="seconds"/>; the frame does this once per update.</summary>
    internal void Advance(float seconds)
    {
        if (!_isPlaying || _clip == null)
        {
            return;
        }

        _time += seconds;
        var length = _clip.length;
        if (_time < length)
        {
            return;
        }

        if (loop)
        {
            _time %= length;
            return;
        }

        Stop();
    }

    protected internal override void Update() => Advance(Time.unscaledDeltaTime);

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        AudioDevice.current.Release(this);
    }

    private void Restart()
    {
        var device = AudioDevice.current;
        if (_isPlaying && !ReferenceEquals(_playingOn, device))
        {
            _playingOn?.Stop(this);
        }

        _isPlaying = true;
        _playingOn = device;
        device.Play(this);
    }
}
