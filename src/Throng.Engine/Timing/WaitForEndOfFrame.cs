namespace Throng.Engine.Timing;

/// <summary>Resumes the routine after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
