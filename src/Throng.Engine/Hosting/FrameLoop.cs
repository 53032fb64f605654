/*
 * Advances the game by one frame each time the host calls RunFrame with the length its clock
 * measured. The length is capped and handed to Time, scene loads are processed, and then the
 * stages run in sequence, each under its own profiler marker, calling into scene behaviours,
 * routines, PlayerLoop callbacks and the default world. Fixed steps draw on an accumulator kept
 * between frames, so a frame may run none, one or several. RunFrame has to be called on the thread
 * that created the MainThreadContext, because Drain throws on any other.
 */
using Throng.Engine.Entities;
using Throng.Engine.Profiling;

namespace Throng.Engine.Hosting;

/// <summary>
/// One frame in the fixed order every system relies on: scene loads → begin-of-frame → fixed
/// steps → Start → Update → routines → main-thread continuations → navigation → simulation →
/// LateUpdate → draw → end of frame → deferred destruction.
/// </summary>
internal sealed class FrameLoop(MainThreadContext mainThread)
{
    /// <summary>A long hitch runs at most this much game time in fixed steps, so the game never spirals.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    // A capture of any run splits the frame into these without the game adding markers of its own.
    private static readonly ProfilerMarker _beginFrameMarker = new("Stage.BeginFrame");
    private static readonly ProfilerMarker _fixedStepsMarker = new("Stage.FixedSteps");
    private static readonly ProfilerMarker _updateMarker = new("Stage.Update (starts, behaviours, routines)");
    private static readonly ProfilerMarker _continuationsMarker = new("Stage.MainThreadContinuations");
    private static readonly ProfilerMarker _navigationMarker = new("Stage.Navigation");
    private static readonly ProfilerMarker _simulationMarker = new("Stage.Simulation");
    private static readonly ProfilerMarker _lateUpdateMarker = new("Stage.LateUpdate");
    private static readonly ProfilerMarker _drawMarker = new("Stage.Draw");
    private static readonly ProfilerMarker _endFrameMarker = new("Stage.EndFrame (routines, end of frame, destruction)");

    /// <summary>
    /// Game time not yet spent on fixed steps, carried into the next frame; the loop's tolerance
    /// can leave it a hair below zero.
    /// </summary>
    private float _fixedAccumulator;

    public int FixedStepsLastFrame { get; private set; }

    public void RunFrame(float frameDeltaTime)
    {
        Profiler.BeginFrame();
        Time.BeginFrame(MathF.Min(frameDeltaTime, MaximumDeltaTime));
        SceneManager.ProcessPendingLoads();
        using (_beginFrameMarker.Auto())
        {
            PlayerLoop.Run(FrameStage.BeginFrame);
            World.Default?.BeginFrame();
        }

        using (_fixedStepsMarker.Auto())
        {
            RunFixedSteps();
        }

        using (_updateMarker.Auto())
        {
            // Fixed steps run pending starts too, but a frame may have no fixed step, and a step
            // may add new ones, so they run again before Update.
            SceneRuntime.RunPendingStarts();
            RoutineRunner.BeginUpdatePass();
            SceneRuntime.Dispatch(BehaviourPhase.Update);
            RoutineRunner.ResumeUpdate();
        }

        using (_continuationsMarker.Auto())
        {
            // Continuations posted by this frame's updates and routines run here, ahead of
            // navigation and simulation; those posted during the drain wait a frame.
            mainThread.Drain();
        }

        using (_navigationMarker.Auto())
        {
            PlayerLoop.Run(FrameStage.Navigation);
        }

        using (_simulationMarker.Auto())
        {
            World.Default?.Simulate();
            PlayerLoop.Run(FrameStage.Simulation);
        }

        using (_lateUpdateMarker.Auto())
        {
            SceneRuntime.Dispatch(BehaviourPhase.LateUpdate);
        }

        using (_drawMarker.Auto())
        {
            PlayerLoop.Run(FrameStage.Draw);
        }

        using (_endFrameMarker.Auto())
        {
            RoutineRunner.ResumeEndOfFrame();
            PlayerLoop.Run(FrameStage.EndFrame);
            SceneRuntime.ProcessDeferredDestroy();
        }

        Profiler.EndFrame();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.deltaTime;
        var steps = 0;
        var step = Time.fixedDeltaTime;
        // With a step of 0.02, a delta of 0.05 runs two steps and leaves 0.01; another 0.05 makes
        // 0.06 and runs three. The tolerance keeps float rounding from pushing that third step
        // into the next frame.
        while (_fixedAccumulator >= step - 1e-6f)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.inFixedTimeStep = true;
            Time.fixedTime += step;
            try
            {
                SceneRuntime.RunPendingStarts();
                SceneRuntime.Dispatch(BehaviourPhase.FixedUpdate);
                RoutineRunner.ResumeFixedStep();
                PlayerLoop.Run(FrameStage.FixedStep);
            }
            finally
            {
                // Cleared even when a step throws, so code running afterwards doesn't believe it
                // is still inside a fixed step.
                Time.inFixedTimeStep = false;
            }
        }

        FixedStepsLastFrame = steps;
    }
}
