using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// A virtual camera: it keeps the driven camera behind and above <see cref="Follow"/> at the
/// distance of its <see cref="CameraDistance"/>, looking down at a fixed pitch. The view does not
/// turn with the target; a target that turns all the time would swing the view, which is hard to play.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private CameraDistance? _body;
    private Transform? _follow;
    private Vector3 _velocity;
    private bool _placed;

    /// <summary>The transform followed; assigning a new one makes the camera jump there on the next frame.</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (_follow != value)
            {
                _follow = value;
                _placed = false;
            }
        }
    }

    /// <summary>The camera to move; the main camera when unset.</summary>
    public Camera? targetCamera { get; set; }

    /// <summary>Degrees the view looks down from the horizontal.</summary>
    public float pitch { get; set; } = 55f;

    /// <summary>Degrees about the vertical of the view direction; 0 looks along world +z.</summary>
    public float yaw { get; set; }

    /// <summary>Added to the followed position to get the point looked at (a figure's chest, not its feet).</summary>
    public Vector3 targetOffset { get; set; } = new(0f, 1f, 0f);

    /// <summary>Seconds the camera takes to catch up with a moving target; 0 follows rigidly.</summary>
    public float damping { get; set; } = 0.15f;

    public CameraDistance body => _body ??= GetComponent<CameraDistance>() ?? gameObject.AddComponent<CameraDistance>();

    public Quaternion viewRotation => QuaternionAngles.Euler(pitch, yaw, 0f);

    /// <summary>Where the camera would be with no lag: back along the view direction by the distance.</summary>
    public Vector3 GetDesiredPosition()
    {
        var aim = _follow == null ? Vector3.Zero : _follow.position + targetOffset;
        return aim - (Vector3.Transform(Vector3.UnitZ, viewRotation) * body.distance);
    }

    protected internal override void Awake() => _ = body;

    protected internal override void LateUpdate()
    {
        var camera = targetCamera ?? Camera.main;
        if (_follow == null || _follow.IsDestroyed || camera == null)
        {
            return;
        }

        var desired = GetDesiredPosition();
        var cameraTransform = camera.transform;
        if (!_placed || damping <= 0f)
        {
            _placed = true;
            _velocity = Vector3.Zero;
            cameraTransform.position = desired;
        }
        else
        {
            cameraTransform.position = Damp(cameraTransform.position, desired, Time.deltaTime);
        }

        cameraTransform.rotation = viewRotation;
    }

    private Vector3 Damp(Vector3 current, Vector3 target, float deltaTime)
    {
        // Per axis, so each one arrives without passing its target.
        var x = Mathf.SmoothDamp(current.X, target.X, ref _velocity.X, damping, Mathf.Infinity, deltaTime);
        var y = Mathf.SmoothDamp(current.Y, target.Y, ref _velocity.Y, damping, Mathf.Infinity, deltaTime);
        var z = Mathf.SmoothDamp(current.Z, target.Z, ref _velocity.Z, damping, Mathf.Infinity, deltaTime);
        return new Vector3(x, y, z);
    }
}
