namespace Throng.Engine.Rendering;

/// <summary>
/// Plays baked figure motions by clock alone: it keeps which clip runs and how far in, and the
/// backend poses the mesh procedurally from that. PERF: thousands of units carry one; a step
/// is a few float operations and no lookups.
/// </summary>
public sealed class VertexAnimation : Behaviour
{
    private readonly List<VertexAnimationClip> _clips = [];
    private int _current = -1;

    // The current clip's length and looping, kept beside the clock: stepping thousands of units
    // then reads this object alone instead of the clip list and the clip as well.
    private float _length;
    private bool _loop;

    public IReadOnlyList<VertexAnimationClip> clips => _clips;

    public float speed { get; set; } = 1f;

    /// <summary>Seconds into the current clip.</summary>
    public float time { get; set; }

    public bool isPlaying { get; private set; }

    public int currentClipIndex => _current;

    public VertexAnimationClip? currentClip => _current >= 0 ? _clips[_current] : null;

    /// <summary>0 at the clip's start, 1 at its end; 0 without a clip.</summary>
    public float normalizedTime => currentClip is { length: > 0f } clip ? time / clip.length : 0f;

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
        time = 0f;
        isPlaying = true;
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
    public void Stop() => isPlaying = false;

    public void Advance(float deltaTime)
    {
        if (!isPlaying || _current < 0)
        {
            return;
        }

        time += deltaTime * speed;
        if (_loop)
        {
            time = _length > 0f ? Mathf.Repeat(time, _length) : 0f;
        }
        else if (time >= _length)
        {
            time = _length;
            isPlaying = false;
        }
    }

    protected internal override void Update() => Advance(Time.deltaTime);
}
