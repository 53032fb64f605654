using Throng.Game.Online;
using Throng.Game.World;

namespace Throng.Game.Launch;

/// <summary>What a run of the game was asked for; the window, when there is one, is handed over apart.</summary>
public sealed record LaunchOptions
{
    public int? Frames { get; init; }

    public int Seed { get; init; }

    public string? DataDir { get; init; }

    public bool Report { get; init; }

    /// <summary>Interface language by code (en, ru); kept as the player's choice.</summary>
    public string? Language { get; init; }

    /// <summary>A scene to go to once the start-up scene has built the registry (developer scenes such as "world").</summary>
    public string? Scene { get; init; }

    /// <summary>Base address of the game server; overrides the settings file in the data folder.</summary>
    public string? Server { get; init; }

    /// <summary>Run as if the online services could not start: no analytics reach the service.</summary>
    public bool ServicesUnavailable { get; init; }

    /// <summary>
    /// Compile the game's code on a background thread from launch, and hold a match's start for
    /// it (see <see cref="Throng.Engine.Hosting.CodeWarmUp"/>). The game's command line sets it;
    /// a test host that counts frames to a match leaves it off, so its start does not wait on
    /// the wall clock.
    /// </summary>
    public bool WarmUpCode { get; init; }

    /// <summary>Every leader of a match is a bot's; the main player is one of them.</summary>
    public bool BotsOnly { get; init; }

    /// <summary>Development: the length of a match in seconds instead of the remote "TimeMatch".</summary>
    public int? MatchSeconds { get; init; }

    /// <summary>Play this many seeded bots-only matches one after the other and sum them up; headless only.</summary>
    public int? Tournament { get; init; }

    /// <summary>The human's sticks play themselves from the seed.</summary>
    public bool Autoplay { get; init; }

    /// <summary>"easy", "normal" or "hard": chosen for this run and kept as the player's choice; null keeps the stored one.</summary>
    public string? Difficulty { get; init; }

    /// <summary>Run after the world scene has built its town, to add figures to it (the demo crowd, tests).</summary>
    public Action<TownObjects>? PopulateWorld { get; init; }

    /// <summary>
    /// Developer: the world scene starts with this many units instead of the world generator's
    /// start count; a match starts with this many and spawns no waves beyond them.
    /// </summary>
    public int? WorldUnits { get; init; }

    /// <summary>
    /// Tests: a run in a window keeps the fixed-step clock of a headless run, every frame a
    /// sixtieth of a second however long it took to draw, so the match plays out the same on a
    /// busy machine as on an idle one.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Developer: a log line at the end of every frame, so a test driving the window waits on frames (see <see cref="DevTools.FrameLog"/>).</summary>
    public bool LogFrames { get; init; }

    /// <summary>Another content folder than the one beside the executable (tests, modding).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Starts the game server in this process when no address is configured; without one the run has no server of its own.</summary>
    public IGameServerHost? ServerHost { get; init; }
}
