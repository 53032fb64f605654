namespace Throng.Engine.Rendering;

/// <summary>What a posed figure shows this frame; the game sets it, the backend draws it.</summary>
[Flags]
public enum FigurePose
{
    Standing = 0,
    Running = 1,
    ArmRaised = 2,
}
