namespace Throng.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends as close to it as the mesh allows.</summary>
    Partial,

    /// <summary>No path: an end is off the mesh.</summary>
    Invalid,
}
