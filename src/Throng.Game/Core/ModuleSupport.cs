namespace Throng.Game.Core;

/// <summary>Where a module constructor can be used.</summary>
public enum ModuleSupport
{
    DontSupport = 0,
    SupportInEditor = 1,
    SupportInGame = 2,
    FullSupport = 3,
}
