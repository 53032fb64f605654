namespace Throng.Game.Core;

/// <summary>
/// A module's state. Once initialised, exactly one of Disable/Enable and exactly one of
/// ProcessingInitialize/CompleteInitialize is set.
/// </summary>
[Flags]
public enum ModuleStatus
{
    Disable = 1,
    Enable = 2,
    ProcessingInitialize = 4,
    CompleteInitialize = 8,

    // Declared for completeness; no module sets or reads these.
    CanDisposable = 16,
    IsDestroyable = 32,
}
