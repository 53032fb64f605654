namespace Throng.Engine.Timing;

/// <summary>Base of the waits a routine can yield to the engine.</summary>
public abstract class YieldInstruction
{
}
