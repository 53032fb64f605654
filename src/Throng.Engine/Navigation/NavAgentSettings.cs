namespace Throng.Engine.Navigation;

/// <summary>How one agent moves. Speeds in world units per second, angular speed in degrees per second.</summary>
public struct NavAgentSettings
{
    public const int DefaultAvoidancePriority = 50;

    public float Speed;
    public float Acceleration;
    public float AngularSpeed;
    public float StoppingDistance;
    public float Radius;
    public int AreaMask;

    /// <summary>Slow down before the last corner instead of braking only on arrival.</summary>
    public bool AutoBraking;

    /// <summary>Off leaves the facing to whoever moves the agent: steering no longer turns it.</summary>
    public bool UpdateRotation;

    /// <summary>
    /// Who gives way: an agent dodges those with a smaller number on its own, ignores those with
    /// a larger one, and shares the dodging with its equals. An agent with a smaller number than
    /// all around it is an obstacle they walk round but can never push.
    /// </summary>
    public int AvoidancePriority;

    public static NavAgentSettings Default => new()
    {
        Speed = 3.5f,
        Acceleration = 8f,
        AngularSpeed = 120f,
        StoppingDistance = 0f,
        Radius = 0.5f,
        AreaMask = NavAreas.AllAreas,
        AutoBraking = true,
        UpdateRotation = true,
        AvoidancePriority = DefaultAvoidancePriority,
    };
}
