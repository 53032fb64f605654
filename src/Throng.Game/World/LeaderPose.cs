using Throng.Engine.Rendering;

namespace Throng.Game.World;

/// <summary>
/// Turns a leader's animator into the pose its body is drawn in: it runs while its state or
/// parameters say so, and a "Shot" trigger raises the shooting arm for a moment. This is the
/// one reader of the trigger, so it consumes it.
/// </summary>
public sealed class LeaderPose : Behaviour
{
    public const string ShotTrigger = "Shot";
    public const string RunParameter = "Run";
    public const string SpeedParameter = "Speed";
    public const float ShotSeconds = 0.35f;

    private Animator? _animator;
    private SkinnedMeshRenderer? _body;
    private float _shotUntil = float.NegativeInfinity;

    public static bool IsRunning(Animator animator) =>
        animator.currentStateName.Contains(RunParameter, StringComparison.OrdinalIgnoreCase)
        || animator.GetBool(RunParameter)
        || animator.GetFloat(SpeedParameter) > 0.1f;

    /// <summary>The pose at <paramref name="now"/>; the arm goes up the moment a shot is seen.</summary>
    public FigurePose Read(Animator animator, float now)
    {
        if (animator.ConsumeTrigger(ShotTrigger))
        {
            _shotUntil = now + ShotSeconds;
        }

        var pose = IsRunning(animator) ? FigurePose.Running : FigurePose.Standing;
        return now < _shotUntil ? pose | FigurePose.ArmRaised : pose;
    }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _body = GetComponentInChildren<SkinnedMeshRenderer>();
    }

    // After every Update, so a shot fired this frame shows in this frame's drawing.
    protected override void LateUpdate()
    {
        if (_animator != null && _body != null)
        {
            _body.pose = Read(_animator, Time.time);
        }
    }
}
