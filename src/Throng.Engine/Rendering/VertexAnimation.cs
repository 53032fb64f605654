namespace Throng.Engine.Rendering;

/// <summary>
/// Plays baked figure motions by clock alone: it keeps which clip runs and how far in, and the
/// backend poses the mesh procedurally from that. PERF: thousands of units carry one, so it has
/// no per-frame step at all: the clip's place is worked out from the game clock when someone
/// reads it, and only drawing does (HeadlessFrameBenchmarks).
/// </summary>
public sealed class VertexAnimation : Behaviour
{
    private readonly List<VertexAnimationClip> _clips = [];
    private int _current = -1;

    // The current clip's length and looping, kept beside the clock so a read touches this
    // object alone instead of the clip list and the clip as well.
    private float _length;
    private bool _loop;
    private bool _playing;
    private float _speed = 1f;

    // The clip's place at a moment of the game clock; between changes of speed, place or clip
    // it moves on with the clock, so reading it later is the same as having stepped it.
    private float _anchorSeconds;
    private float _anchorClock;

    public IReadOnlyList<VertexAnimationClip> clips => _clips;

    public float speed
    {
        get => _speed;
        set
        {
            Rebase();
            _speed = value;
        }
    }

    /// <summary>Seconds into the current clip.</summary>
    public float time
    {
        get => Place(out _);
        set
        {
            _anchorSeconds = value;
            _anchorClock = Time.time;
        }
    }

    /// <summary>True while a clip runs: a looping one until stopped, a single one until its end.</summary>
    public bool isPlaying
    {
        get
        {
            Place(out var ended);
            return _playing && !ended;
        }
    }

    public int currentClipIndex => _current;

    public VertexAnimationClip? currentClip => _current >= 0 ? _clips[_current] : null;

    /// <summary>0 at the clip's start, 1 at its end; 0 without a clip.</summary>
    public float normalizedTime => _current >= 0 && _length > 0f ? time / _length : 0f;

    public void AddClip(VertexAnimationClip clip) => _clips.Add(clip);

    public void Play(int clipIndex)
    {
        if ((uint)clipIndex >= (uint)_clips.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(clipIndex), $"\"{name}\" has {_clips.Count} clips, not clip {clipIndex}.");
        }

        _current = clipIndex;
        _length = _clips[clipIndex].length;
        _loop = _clips[clipIndex].loop;
        _playing = true;
        time = 0f;
    }

    public void Play(string clipName)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].name == clipName)
            {
                Play(i);
                return;
            }
        }

        throw new ArgumentException($"\"{name}\" has no clip \"{clipName}\".", nameof(clipName));
    }

    /// <summary>Freezes the pose where it is.</summary>
    public void Stop()
    {
        Rebase();
        _playing = false;
    }

    /// <summary>Moves the clip on by <paramref name="deltaTime"/> at its speed, beyond what the game clock gives it.</summary>
    public void Advance(float deltaTime)
    {
        if (!isPlaying || _current < 0)
        {
            return;
        }

        Rebase();
        _anchorSeconds += deltaTime * _speed;
    }

    // Fixes the place reached so far, so a change from now on starts from it.
    private void Rebase()
    {
        _anchorSeconds = Place(out var ended);
        _anchorClock = Time.time;
        if (ended)
        {
            _playing = false;
        }
    }

    private float Place(out bool ended)
    {
        ended = false;
        if (!_playing || _current < 0)
        {
            return _anchorSeconds;
        }

        // A clock set back (a fresh run in the same process) holds the clip where it was.
        var seconds = _anchorSeconds + (MathF.Max(0f, Time.time - _anchorClock) * _speed);
        if (_loop)
        {
            return _length > 0f ? Mathf.Repeat(seconds, _length) : 0f;
        }

        if (seconds >= _length)
        {
            ended = true;
            return _length;
        }

        return seconds;
    }
}
