namespace Throng.Game.Core;

/// <summary>
/// A long-lived service, known to the rest of the game only through its own module interface.
/// Modules live for the whole process; nothing in the registry disposes them.
/// </summary>
public interface IModule : IDisposable
{
    ModuleStatus Status { get; }

    /// <summary>Called exactly once, by the module's constructor entry.</summary>
    void Initialize();

    void SetEnable(bool value);
}
