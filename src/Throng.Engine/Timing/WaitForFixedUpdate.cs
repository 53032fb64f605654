namespace Throng.Engine.Timing;

/// <summary>Resumes the routine at the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
