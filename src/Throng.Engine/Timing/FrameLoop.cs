using Throng.Engine.Profiling;

namespace Throng.Engine.Timing;

/// <summary>
/// One frame in the fixed order every system relies on: scene loads → begin-of-frame → fixed
/// steps → Start → Update → routines → navigation → simulation → LateUpdate → draw → end of
/// frame → deferred destruction.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>A long hitch runs at most this much game time in fixed steps, so the game never spirals.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _fixedAccumulator;

    public int FixedStepsLastFrame { get; private set; }

    public void RunFrame(float frameDeltaTime)
    {
        Profiler.BeginFrame();
        Time.BeginFrame(MathF.Min(frameDeltaTime, MaximumDeltaTime));
        SceneManager.ProcessPendingLoads();
        PlayerLoop.Run(FrameStage.BeginFrame);

        RunFixedSteps();

        SceneRuntime.RunPendingStarts();
        RoutineRunner.BeginUpdatePass();
        SceneRuntime.Dispatch(BehaviourPhase.Update);
        RoutineRunner.ResumeUpdate();
        PlayerLoop.Run(FrameStage.Navigation);
        PlayerLoop.Run(FrameStage.Simulation);
        SceneRuntime.Dispatch(BehaviourPhase.LateUpdate);

        PlayerLoop.Run(FrameStage.Draw);
        RoutineRunner.ResumeEndOfFrame();
        PlayerLoop.Run(FrameStage.EndFrame);
        SceneRuntime.ProcessDeferredDestroy();
        Profiler.EndFrame();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.deltaTime;
        var steps = 0;
        var step = Time.fixedDeltaTime;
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
                Time.inFixedTimeStep = false;
            }
        }

        FixedStepsLastFrame = steps;
    }
}
