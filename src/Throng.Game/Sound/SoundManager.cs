using Throng.Engine.Audio;
using Throng.Game.Progress;

namespace Throng.Game.Sound;

/// <summary>
/// The one player of background music and short effects for the whole run. Effects queue up
/// and go out at the next physics step, each on the first idle channel; a sound that finds every
/// channel busy is dropped rather than delayed, so a burst never plays late.
/// </summary>
public sealed class SoundManager : Behaviour
{
    internal AudioSource? _musicSource;
    internal AudioSource[] _sources = [];
    internal float _defaultSoundVolume = 1f;
    internal AudioClip? _menuMusic;
    internal AudioClip? _battleMusic;
    internal AudioClip? button;
    internal AudioClip[] _musicClips = [];

    private readonly Dictionary<string, int> _played = new(StringComparer.Ordinal);
    private Queue<AudioClip>? _clips;

    static SoundManager() => StaticState.RegisterReset(() => Instance = null);

    public static SoundManager? Instance { get; private set; }

    /// <summary>The stored music volume; until the player moves the slider, the music source's own.</summary>
    public float MusicVolume
    {
        get => GetOrPush.GetMusicVolume(_musicSource?.volume ?? 1f);
        set
        {
            GetOrPush.SetMusicVolume(value);
            if (_musicSource != null)
            {
                _musicSource.volume = value;
            }
        }
    }

    /// <summary>The stored effect volume; until the player moves the slider, the default set on the manager.</summary>
    public float SoundVolume
    {
        get => GetOrPush.GetSoundVolume(_defaultSoundVolume);
        set
        {
            GetOrPush.SetSoundVolume(value);
            ApplySoundVolume(value);
        }
    }

    /// <summary>Sounds waiting for the next physics step, oldest first.</summary>
    public int QueuedCount => _clips?.Count ?? 0;

    /// <summary>How often each effect has started on a channel this run, by clip name.</summary>
    public IReadOnlyDictionary<string, int> PlayedCounts => _played;

    /// <summary>Effects dropped this run because every channel was busy.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>The background track while it plays; null in silence.</summary>
    public AudioClip? CurrentMusic => _musicSource is { isPlaying: true } music ? music.clip : null;

    /// <summary>Queues <paramref name="clip"/> for the next physics step; a missing clip is ignored.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip != null)
        {
            _clips?.Enqueue(clip);
        }
    }

    public void SetBackgroundMusic(AudioClip? clip)
    {
        if (_musicSource == null)
        {
            return;
        }

        _musicSource.clip = clip;
        _musicSource.time = 0f;
        _musicSource.Play();
    }

    public void PlayMenuMusic() => SetBackgroundMusic(_menuMusic);

    public void PlayBattleMusic() => SetBackgroundMusic(_battleMusic);

    /// <summary>Starts the battle music unless it already plays (the menu starts it on the way into a match).</summary>
    public void ContinueBattleMusic()
    {
        if (_musicSource is not { isPlaying: true } || !ReferenceEquals(_musicSource.clip, _battleMusic))
        {
            PlayBattleMusic();
        }
    }

    /// <summary>Stops the music and rewinds it.</summary>
    public void Stop()
    {
        if (_musicSource == null)
        {
            return;
        }

        _musicSource.Stop();
        _musicSource.time = 0f;
    }

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(gameObject);
            return;
        }

        Instance = this;
        _clips = new Queue<AudioClip>();
        if (_musicSource != null)
        {
            _musicSource.volume = MusicVolume;
        }

        ApplySoundVolume(SoundVolume);
        DontDestroyOnLoad(gameObject);
    }

    protected override void FixedUpdate()
    {
        if (_clips == null)
        {
            return;
        }

        while (_clips.Count > 0)
        {
            var clip = _clips.Dequeue();
            var channel = IdleChannel();
            if (channel == null)
            {
                DroppedCount++;
                return;
            }

            channel.clip = clip;
            channel.loop = false;
            channel.Play();
            _played[clip.name] = _played.GetValueOrDefault(clip.name) + 1;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private AudioSource? IdleChannel()
    {
        foreach (var source in _sources)
        {
            if (!source.isPlaying)
            {
                return source;
            }
        }

        return null;
    }

    private void ApplySoundVolume(float volume)
    {
        foreach (var source in _sources)
        {
            source.volume = volume;
        }
    }
}
