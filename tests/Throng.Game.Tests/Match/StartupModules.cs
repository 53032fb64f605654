/*
 * Gives start-up tests a world, a match and a player module whose calls can be compared as one
 * ordered list of strings. A test builds it with a number of teams, moves each module on with
 * Ready or by setting Status, and then reads Calls. The modules do no game work: queries return
 * empty, zero or null answers, apart from the team list and a few values handed straight back.
 */
using System.Numerics;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Tests.Match;

/// <summary>
/// World, match and player modules that only write down what the game scene asks of them, in
/// one shared list, and report whatever readiness the test gives them.
/// </summary>
public sealed class StartupModules
{
    public StartupModules(int teams)
    {
        for (var i = 0; i < teams; i++)
        {
            Teams.Add(new Team("team" + i, Color.white, Color.white));
        }

        // All three get the same list object, which is what keeps the order of calls across
        // modules.
        World = new WorldModule(Calls);
        Match = new MatchModule(Calls);
        // The list is handed over, not copied, so a later change to Teams shows in GetTeams.
        Players = new PlayersModule(Calls, Teams);
    }

    public List<string> Calls { get; } = [];

    public List<Team> Teams { get; } = [];

    public WorldModule World { get; }

    public MatchModule Match { get; }

    public PlayersModule Players { get; }

    public abstract class Module(List<string> calls) : IModule
    {
        /// <summary>
        /// Starts enabled but unfinished, so a test can hold back one module while the others are
        /// ready.
        /// </summary>
        public ModuleStatus Status { get; set; } = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;

        protected List<string> Calls { get; } = calls;

        /// <summary>
        /// Replaces the whole status, so it also enables the module again if the test had cleared
        /// that flag.
        /// </summary>
        public void Ready() => Status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

        /// <summary>
        /// Does not touch Status: being initialized never makes the module ready.
        /// </summary>
        public void Initialize()
        {
        }

        public void SetEnable(bool value)
        {
        }

        public void Dispose()
        {
        }
    }

    public sealed class WorldModule(List<string> calls) : Module(calls), IWorldGenerator
    {
        public IReadOnlyList<IUnit> Units => [];

        public Vector2 GetRandomPoint() => Vector2.Zero;

        public Vector3 GetRandomPoint3D() => Vector3.Zero;

        public Vector3 PositionOnMap(Vector3 point) => point;

        public void BindWorld() => Calls.Add("BindWorld");

        public void SpawnUnits() => Calls.Add("SpawnUnits");

        /// <summary>
        /// Logged under a text of its own, so it cannot pass for the plain SpawnUnits call;
        /// position, team and count are not kept.
        /// </summary>
        public void SpawnUnits(Vector2 position, byte teamIndex, int count) => Calls.Add("SpawnUnits near a leader");
    }

    public sealed class MatchModule(List<string> calls) : Module(calls), IMatchController
    {
        /// <summary>
        /// The interface demands the event, but handlers are dropped and never called; the two
        /// events below work the same way.
        /// </summary>
        public event Action? OnMathBegin
        {
            add { }
            remove { }
        }

        public event Action? OnMathEnd
        {
            add { }
            remove { }
        }

        public event Action? OnMatchSecond
        {
            add { }
            remove { }
        }

        /// <summary>
        /// Stays false even after BeginMatch, which only logs.
        /// </summary>
        public bool IsMatchActive => false;

        public float TimeToEndMatch => 0f;

        public IReadOnlyList<KeyValuePair<Team, int>> Scores => [];

        public void BeginMatch() => Calls.Add("BeginMatch");

        public void EndMatchNow() => Calls.Add("EndMatchNow");

        /// <summary>
        /// Throws so that an unexpected call stops the test instead of returning a believable
        /// score.
        /// </summary>
        public int UpdateScoreByEvent(Team team, ScoreEvent scoreEvent) => throw new NotSupportedException("no unit joins during start-up");

        public int UpdateScore(Team team, int score, bool useMultiplication)
        {
            // A bool prints with a capital, so an expected entry reads like "UpdateScore team0 0
            // False".
            Calls.Add($"UpdateScore {team.Name} {score} {useMultiplication}");
            // Hands back the points given, not a running total, as no scores are kept.
            return score;
        }
    }

    public sealed class PlayersModule(List<string> calls, List<Team> teams) : Module(calls), IPlayerSystem
    {
        public string? PlayerTeam => null;

        /// <summary>
        /// No leader is ever found, even for a team that GetTeams lists.
        /// </summary>
        public IPlayerController? GetPlayer(byte teamIndex) => null;

        public IPlayerController? GetPlayer(string team) => null;

        public IReadOnlyList<Team> GetTeams() => teams;

        public void SpawnPlayers() => Calls.Add("SpawnPlayers");

        // Spawns no leader, so there is nothing to announce.
        public event Action<int> OnPlayersSpawned
        {
            add { }
            remove { }
        }

        public IReadOnlyCollection<IPlayerController> GetPlayers() => [];

        public int TeamNameToIndex(string? team) => -1;

        public string? TeamNameByIndex(int teamIndex) => null;
    }
}
