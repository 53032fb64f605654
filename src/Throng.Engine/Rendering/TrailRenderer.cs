using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// A short ribbon behind a moving object: the recent positions, oldest first, in a fixed ring,
/// so a long flight overwrites the oldest point instead of growing.
/// </summary>
public sealed class TrailRenderer : Behaviour, IRenderListMember
{
    private TrailPoint[] _points = new TrailPoint[32];
    private int _oldest;
    private int _count;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float time { get; set; } = 0.3f;

    /// <summary>A new point is recorded only once the object has moved this far from the last one.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    public float startWidth { get; set; } = 0.2f;

    public float endWidth { get; set; }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    public bool emitting { get; set; } = true;

    public int maxPoints
    {
        get => _points.Length;
        set
        {
            _points = new TrailPoint[Math.Max(2, value)];
            Clear();
        }
    }

    public int positionCount => _count;

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _points[(_oldest + index) % _points.Length];
    }

    public Vector3 GetPosition(int index) => GetPoint(index).position;

    public void Clear()
    {
        _oldest = 0;
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        // A pooled bullet must not draw a streak from where it last flew.
        Clear();
        RendererRegistry.Add(this);
    }

    protected internal override void LateUpdate()
    {
        var now = Time.time;
        DropExpired(now);
        if (emitting)
        {
            Record(transform.position, now);
        }
    }

    protected internal override void OnDisable() => RendererRegistry.Remove(this);

    private void DropExpired(float now)
    {
        while (_count > 0 && now - _points[_oldest].time > time)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }
    }

    private void Record(Vector3 position, float now)
    {
        if (_count > 0)
        {
            var newest = _points[(_oldest + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(newest.position, position) < minVertexDistance * minVertexDistance)
            {
                return;
            }
        }

        if (_count == _points.Length)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }

        _points[(_oldest + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }
}
