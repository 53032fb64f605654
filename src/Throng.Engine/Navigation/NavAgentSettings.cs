namespace Throng.Engine.Navigation;

/// <summary>How one agent moves. Speeds in world units per second, angular speed in degrees per second.</summary>
public struct NavAgentSettings
{
    public float Speed;
    public float Acceleration;
    public float AngularSpeed;
    public float StoppingDistance;
    public float Radius;
    public int AreaMask;

    /// <summary>Slow down before the last corner instead of braking only on arrival.</summary>
    public bool AutoBraking;

    public static NavAgentSettings Default => new()
    {
        Speed = 3.5f,
        Acceleration = 8f,
        AngularSpeed = 120f,
        StoppingDistance = 0f,
        Radius = 0.5f,
        AreaMask = NavAreas.AllAreas,
        AutoBraking = true,
    };
}
