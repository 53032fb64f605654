namespace Throng.Desktop.Tests;

/// <summary>A test that runs the game as its own process in a window: skipped, with the reason, when it cannot have a display of its own.</summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute() => Skip = WindowSkip.ForGameProcess;
}
