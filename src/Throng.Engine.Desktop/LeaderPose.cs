using Throng.Engine.Rendering;

namespace Throng.Engine.Desktop;

/// <summary>
/// Reads a leader's animator: it runs while its state or parameters say so, and a "Shot"
/// trigger raises the shooting arm for a moment. The backend plays the leader's animation,
/// so it is the one that consumes the trigger.
/// </summary>
internal sealed class LeaderPose
{
    public const string ShotTrigger = "Shot";
    private const float ShotSeconds = 0.35f;

    private readonly Dictionary<Animator, float> _shotUntil = new(ReferenceEqualityComparer.Instance);

    public static bool IsRunning(Animator animator) =>
        animator.currentStateName.Contains("Run", StringComparison.OrdinalIgnoreCase)
        || animator.GetBool("Run")
        || animator.GetFloat("Speed") > 0.1f;

    /// <summary>True while the shooting arm is up, starting the frame the trigger is seen.</summary>
    public bool IsShooting(Animator animator, float now)
    {
        if (animator.ConsumeTrigger(ShotTrigger))
        {
            _shotUntil[animator] = now + ShotSeconds;
        }

        return _shotUntil.TryGetValue(animator, out var until) && now < until;
    }
}
