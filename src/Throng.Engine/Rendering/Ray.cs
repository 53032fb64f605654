using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    /// <summary>Where the ray meets the horizontal plane y = <paramref name="height"/>, if it does ahead of the origin.</summary>
    public bool TryIntersectGround(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(direction.Y) < 1e-6f)
        {
            return false;
        }

        var distance = (height - origin.Y) / direction.Y;
        if (distance < 0f)
        {
            return false;
        }

        point = GetPoint(distance);
        return true;
    }
}
