namespace Throng.Engine.Timing;

/// <summary>Resumes the routine in the first update whose game time has passed the deadline.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
