using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>A polyline with a width and colour ramp: the aiming line.</summary>
public sealed class LineRenderer : Behaviour, IRenderListMember
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public float startWidth { get; set; } = 0.1f;

    public float endWidth { get; set; } = 0.1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    /// <summary>True: positions are world points. False: they are local to the object's transform.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Growing past the current capacity allocates once; shrinking keeps the array.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, value);
            }

            _count = value;
        }
    }

    public ReadOnlySpan<Vector3> positions => _positions.AsSpan(0, _count);

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(_positions);
    }

    /// <summary>Position <paramref name="index"/> in world space, whichever space it was set in.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    protected internal override void OnEnable() => RendererRegistry.Add(this);

    protected internal override void OnDisable() => RendererRegistry.Remove(this);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
    }
}
