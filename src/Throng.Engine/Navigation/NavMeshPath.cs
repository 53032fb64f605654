/*
 * Holds path corners in an array that outlives Clear, so one path can be refilled without
 * allocating again until it outgrows its longest predecessor.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>A reusable list of path corners, start and end included.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public int CornerCount { get; private set; }

    /// <summary>
    /// A view of the live array, not a copy: refilling the path overwrites it, or leaves it on the
    /// old array after a resize.
    /// </summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < CornerCount; i++)
            {
                length += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return length;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector2 corner)
    {
        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }

        _corners[CornerCount++] = NavGeometry.ToWorld(corner);
    }
}
