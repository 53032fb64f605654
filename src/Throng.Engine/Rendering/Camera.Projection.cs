using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// Mapping between world, viewport (0..1 across the view, origin bottom-left, z the depth in
/// world units along the camera's forward) and screen pixels (viewport scaled by the screen size).
/// </summary>
public sealed partial class Camera
{
    /// <summary>
    /// The viewport point of a world point. Behind the camera z is negative and x, y come out
    /// mirrored through the centre, as the perspective divide gives them.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = transform;
        var offset = world - t.position;
        var x = Vector3.Dot(offset, t.right);
        var y = Vector3.Dot(offset, t.up);
        var z = Vector3.Dot(offset, t.forward);
        var depth = MathF.Abs(z) < 1e-6f ? MathF.CopySign(1e-6f, z) : z;
        var tanV = TanHalfVertical();
        return new Vector3(0.5f + (0.5f * x / (depth * tanV * aspect)), 0.5f + (0.5f * y / (depth * tanV)), z);
    }

    /// <summary>The world point at viewport (x, y) and depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = transform;
        var tanV = TanHalfVertical();
        var x = (viewport.X - 0.5f) * 2f * viewport.Z * tanV * aspect;
        var y = (viewport.Y - 0.5f) * 2f * viewport.Z * tanV;
        return t.position + (t.right * x) + (t.up * y) + (t.forward * viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(pixelWidth > 0 ? screen.X / pixelWidth : 0f, pixelHeight > 0 ? screen.Y / pixelHeight : 0f, screen.Z);

    /// <summary>The ray from the near plane through viewport (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = transform;
        var tanV = TanHalfVertical();
        var forward = t.forward;
        var direction = Vector3.Normalize((t.right * ((viewport.X - 0.5f) * 2f * tanV * aspect)) + (t.up * ((viewport.Y - 0.5f) * 2f * tanV)) + forward);
        var origin = t.position + (direction * (nearClipPlane / Vector3.Dot(direction, forward)));
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The view volume as it stands now; recompute after the camera moves.</summary>
    public Frustum GetFrustum()
    {
        var t = transform;
        var position = t.position;
        var forward = t.forward;
        var right = t.right;
        var up = t.up;
        var tanV = TanHalfVertical();
        var tanH = tanV * aspect;
        return new Frustum(
            PlaneThrough(right + (forward * tanH), position),
            PlaneThrough(-right + (forward * tanH), position),
            PlaneThrough(up + (forward * tanV), position),
            PlaneThrough(-up + (forward * tanV), position),
            PlaneThrough(forward, position + (forward * nearClipPlane)),
            PlaneThrough(-forward, position + (forward * farClipPlane)));
    }

    public bool IsVisible(Bounds box) => GetFrustum().Intersects(box);

    private static Plane PlaneThrough(Vector3 inwardNormal, Vector3 point)
    {
        var normal = Vector3.Normalize(inwardNormal);
        return new Plane(normal, -Vector3.Dot(normal, point));
    }

    private float TanHalfVertical() => MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
}
