namespace Throng.Engine.Timing;

/// <summary>
/// What a routine belongs to: it starts only while its owner is active, and stops with it.
/// Behaviours own routines; the routines need know nothing else of them.
/// </summary>
public interface IRoutineOwner
{
    /// <summary>False while the owner is inactive; a routine started then never runs.</summary>
    bool CanStartRoutines { get; }

    /// <summary>The name a refused start reports.</summary>
    string RoutineOwnerName { get; }
}
