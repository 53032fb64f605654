using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>The developer scene's camera: pans over the ground, zooms along the view and turns about the vertical.</summary>
public sealed class FreeCamera : Behaviour
{
    public FreeCameraInput input { get; set; }

    /// <summary>Ground units per second at full pan.</summary>
    public float panSpeed { get; set; } = 20f;

    /// <summary>Units per second along the view at full zoom.</summary>
    public float zoomSpeed { get; set; } = 30f;

    /// <summary>Degrees per second at full turn.</summary>
    public float turnSpeed { get; set; } = 90f;

    public float minHeight { get; set; } = 2f;

    public float maxHeight { get; set; } = 200f;

    /// <summary>Applies <paramref name="move"/> over <paramref name="deltaTime"/> seconds.</summary>
    public void Apply(FreeCameraInput move, float deltaTime)
    {
        var t = transform;
        if (move.turn != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, move.turn * turnSpeed * deltaTime * Mathf.Deg2Rad);
            t.rotation = turn * t.rotation;
        }

        var flatForward = FlatForward(t);
        var flatRight = new Vector3(flatForward.Z, 0f, -flatForward.X);
        var position = t.position + (((flatRight * move.pan.X) + (flatForward * move.pan.Y)) * panSpeed * deltaTime);
        position = Zoom(position, t.forward, move.zoom * zoomSpeed * deltaTime);
        t.position = position;
    }

    protected internal override void Update() => Apply(input, Time.unscaledDeltaTime);

    private static Vector3 FlatForward(Transform t)
    {
        var forward = t.forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            // Looking straight down: the camera's up points where forward would be.
            var up = t.up;
            flat = new Vector3(up.X, 0f, up.Z);
        }

        return flat.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    private Vector3 Zoom(Vector3 position, Vector3 forward, float step)
    {
        var next = position + (forward * step);
        var clampedY = Mathf.Clamp(next.Y, minHeight, maxHeight);
        if (next.Y == clampedY || MathF.Abs(forward.Y) < 1e-6f)
        {
            return next;
        }

        // Stop where the view line crosses the height limit, not merely at that height.
        var allowed = (clampedY - position.Y) / forward.Y;
        return position + (forward * allowed);
    }
}
