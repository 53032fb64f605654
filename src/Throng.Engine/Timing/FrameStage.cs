namespace Throng.Engine.Timing;

/// <summary>
/// The points of a frame where engine facilities outside the scene graph plug in.
/// In frame order: BeginFrame → FixedStep (once per fixed step) → [Update, routines, main-thread
/// continuations] → Navigation → Simulation → [LateUpdate] → Draw → EndFrame.
/// </summary>
public enum FrameStage
{
    /// <summary>Start of the frame, just before the entity world's command-buffer playback and initialization systems.</summary>
    BeginFrame = 0,

    /// <summary>Each fixed step, after the behaviours' FixedUpdate.</summary>
    FixedStep = 1,

    /// <summary>After Update, the routines and the main-thread continuations: agents move here.</summary>
    Navigation = 2,

    /// <summary>Just after the entity world's simulation systems (the transform group among them), before LateUpdate.</summary>
    Simulation = 3,

    /// <summary>The backend draws what the scene describes.</summary>
    Draw = 4,

    /// <summary>After drawing and the end-of-frame routines, before deferred destruction.</summary>
    EndFrame = 5,
}
