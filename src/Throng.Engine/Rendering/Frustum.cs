using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// The six planes of a camera's view volume, normals pointing inward. A struct with one field
/// per plane, so a visibility pass over thousands of boxes allocates nothing.
/// </summary>
public readonly struct Frustum
{
    public Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    public Plane left { get; }

    public Plane right { get; }

    public Plane bottom { get; }

    public Plane top { get; }

    public Plane near { get; }

    public Plane far { get; }

    /// <summary>The plane by index in the order left, right, bottom, top, near, far.</summary>
    public Plane this[int index] => index switch
    {
        0 => left,
        1 => right,
        2 => bottom,
        3 => top,
        4 => near,
        5 => far,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>
    /// False only when the box lies wholly outside one plane. Conservative near the corners of
    /// the volume, which costs a few extra draws and never a missing one.
    /// </summary>
    public bool Intersects(Bounds box) =>
        !Outside(left, box) && !Outside(right, box) && !Outside(bottom, box)
        && !Outside(top, box) && !Outside(near, box) && !Outside(far, box);

    public bool Contains(Vector3 point) =>
        Side(left, point) >= 0f && Side(right, point) >= 0f && Side(bottom, point) >= 0f
        && Side(top, point) >= 0f && Side(near, point) >= 0f && Side(far, point) >= 0f;

    private static float Side(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    private static bool Outside(Plane plane, Bounds box)
    {
        var reach = Vector3.Dot(Vector3.Abs(plane.Normal), box.extents);
        return Side(plane, box.center) + reach < 0f;
    }
}
