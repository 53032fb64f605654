using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Online;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;
using Throng.Game.Tests.World;

namespace Throng.Game.Tests.Match;

/// <summary>
/// The registry with a task manager, stand-in services, recorded analytics, the match module and a stand-in player
/// system; the results template and an interface root. Frames last 1/32 s, so clock sums are exact.
/// </summary>
public abstract class MatchTestBase : GameTestBase
{
    public const int FrameRate = 32;

    protected MatchTestBase(long timeMatch = 3)
    {
        Application.targetFrameRate = FrameRate;
        Services.TimeMatch = timeMatch;
        new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IFirebaseModule), new DefaultConstructor(Services)),
            new ModuleConstructorInfo(typeof(IAnalyticsModule), new DefaultConstructor(Analytics)),
            new ModuleConstructorInfo(typeof(IMatchController), new DefaultConstructor(Match)),
            new ModuleConstructorInfo(typeof(IPlayerSystem), new DefaultConstructor(Players)),
        ]).Initialize(false);

        ResultsTemplate.Install();
        RootUI = new GameObject("RootUI") { tag = ResultsTemplate.RootUITag };
        RootUI.AddComponent<Canvas>();
        Match.OnMathBegin += () => Begins++;
        Match.OnMathEnd += () => Ends++;
    }

    internal MatchServices Services { get; } = new();

    internal RecordingAnalytics Analytics { get; } = new();

    protected MatchController Match { get; } = new();

    protected FakePlayerSystem Players { get; } = new();

    protected GameObject RootUI { get; }

    protected int Begins { get; private set; }

    protected int Ends { get; private set; }

    /// <summary>Lets the services finish starting and the match module see it.</summary>
    protected void StartModules()
    {
        Services.Ready();
        Host.RunFrames(1);
        Assert.True(Match.CompareStatus(ModuleStatus.CompleteInitialize));
    }

    protected static Team NewTeam(string name) => new(name, Color.white, Color.white);

    protected GameResult[] ResultScreens() => RootUI.GetComponentsInChildren<GameResult>(true);
}
