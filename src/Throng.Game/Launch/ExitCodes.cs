namespace Throng.Game.Launch;

/// <summary>What a run ends with, for the shell.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game could not start or did not do what it was asked (content, window, screenshot).</summary>
    public const int Failed = 1;

    /// <summary>A command-line value the game does not take.</summary>
    public const int BadOption = 2;

    /// <summary>The run played, but could not save in its data folder (it said so when it found out).</summary>
    public const int NotSaved = 3;

    /// <summary>An exception nothing caught ended the run; a crash report in the data folder tells what happened.</summary>
    public const int Crashed = 4;
}
