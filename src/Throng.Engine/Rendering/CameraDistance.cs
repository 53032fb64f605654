namespace Throng.Engine.Rendering;

/// <summary>
/// How far a <see cref="FollowCamera"/> stays from what it follows. Kept apart from the camera
/// so crowd-size logic can own the distance without knowing how the camera moves.
/// </summary>
public sealed class CameraDistance : Component
{
    private float _distance = 12f;
    private float _velocity;

    /// <summary>World units from the followed point to the camera. Setting it stops any smoothing in progress.</summary>
    public float distance
    {
        get => _distance;
        set
        {
            _distance = MathF.Max(0f, value);
            _velocity = 0f;
        }
    }

    /// <summary>One critically damped step towards <paramref name="target"/>; call once a frame.</summary>
    public void SmoothTowards(float target, float smoothTime, float deltaTime)
    {
        _distance = MathF.Max(0f, Mathf.SmoothDamp(_distance, target, ref _velocity, smoothTime, Mathf.Infinity, deltaTime));
    }
}
