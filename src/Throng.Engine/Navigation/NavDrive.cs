namespace Throng.Engine.Navigation;

/// <summary>Who moved an agent lately: its own steering, or game code through Move.</summary>
internal enum NavDrive : byte
{
    Steered,

    /// <summary>Moved since the last step: the step keeps the move's position, velocity and facing.</summary>
    Moved,

    /// <summary>Moved before the last step and not since: it steers again, from a standstill.</summary>
    WasMoved,
}
