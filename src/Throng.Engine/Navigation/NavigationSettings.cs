/*
 * Keeps the settings in static fields, so they can be set before any crowd exists. Each setter
 * stores its value and calls Apply, which copies both settings to the active crowd or does nothing
 * when there is none.
 */
namespace Throng.Engine.Navigation;

/// <summary>The process-wide navigation settings a scene sets at start-up; applied to every crowd that becomes active.</summary>
public static class NavigationSettings
{
    public const int DefaultPathfindingIterationsPerFrame = 250;

    private static float _avoidancePredictionTime = NavCrowd.DefaultAvoidancePredictionTime;
    private static int _pathfindingIterationsPerFrame = DefaultPathfindingIterationsPerFrame;

    /// <summary>
    /// Registration happens when the class is first used; until then the fields have nothing to
    /// restore.
    /// </summary>
    static NavigationSettings() => StaticState.RegisterReset(Reset);

    public static float avoidancePredictionTime
    {
        get => _avoidancePredictionTime;
        set
        {
            _avoidancePredictionTime = value;
            Apply();
        }
    }

    public static int pathfindingIterationsPerFrame
    {
        get => _pathfindingIterationsPerFrame;
        set
        {
            // At least one iteration is kept, so 0 or -5 becomes 1.
            _pathfindingIterationsPerFrame = Math.Max(1, value);
            Apply();
        }
    }

    /// <summary>
    /// Restores the fields only; a crowd already active keeps its values until the next Apply.
    /// </summary>
    public static void Reset()
    {
        _avoidancePredictionTime = NavCrowd.DefaultAvoidancePredictionTime;
        _pathfindingIterationsPerFrame = DefaultPathfindingIterationsPerFrame;
    }

    internal static void Apply()
    {
        var crowd = NavMeshSurface.ActiveCrowd;
        if (crowd != null)
        {
            crowd.AvoidancePredictionTime = _avoidancePredictionTime;
            crowd.PathfindingIterationsPerFrame = _pathfindingIterationsPerFrame;
        }
    }
}
