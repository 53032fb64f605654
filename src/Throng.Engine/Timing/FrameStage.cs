namespace Throng.Engine.Timing;

/// <summary>
/// The points of a frame where engine facilities outside the scene graph plug in.
/// In frame order: BeginFrame → FixedStep (once per fixed step) → [Update] → Navigation →
/// Simulation → [LateUpdate] → Draw → EndFrame.
/// </summary>
public enum FrameStage
{
    /// <summary>Start of the frame: command-buffer playback, initialization systems.</summary>
    BeginFrame = 0,

    /// <summary>Each fixed step, after the behaviours' FixedUpdate.</summary>
    FixedStep = 1,

    /// <summary>After Update and the routines that yielded nothing: agents move here.</summary>
    Navigation = 2,

    /// <summary>Simulation systems (the transform group), before LateUpdate.</summary>
    Simulation = 3,

    /// <summary>The backend draws what the scene describes.</summary>
    Draw = 4,

    /// <summary>After drawing and the end-of-frame routines, before deferred destruction.</summary>
    EndFrame = 5,
}
