using System.Collections;
using System.Text;
using System.Text.Json.Serialization;
using Throng.Engine.Jobs;
using Throng.Engine.Profiling;
using Throng.Game.Core;
using Throng.Game.Progress;
using Throng.Game.Tasks;

namespace Throng.Game.World;

/// <summary>
/// Turns the configured teams into the players of a match: a leader per team at the scene's
/// spawn points, one of them the human's, and the input logic that steers each; drives those
/// logics every frame and answers who leads which team.
/// </summary>
public sealed partial class PlayerSystem : IPlayerSystem
{
    [JsonInclude, JsonPropertyName("_onlyBots")]
    internal bool _onlyBots;

    [JsonInclude, JsonPropertyName("_maxPlayer")]
    internal int _maxPlayer = 6;

    // The teams and their colours live in Content/teams.json; a record that names none takes those.
    [JsonIgnore]
    internal Team[]? _teams;

    // Both passes and the wait between them: in a match of bots only, the bots' share of the frame.
    private static readonly ProfilerMarker _inputsMarker = new("PlayerSystem.Inputs");

    private ModuleStatus _status;
    private Dictionary<string, IPlayerController> _players = null!;
    private IPlayerController?[] _playersByIndex = [];
    private List<IInputLogic> _inputs = null!;
    private Dictionary<string, int> _teamToIndex = null!;
    private int _playerIndex;

    public PlayerSystem()
    {
    }

    public PlayerSystem(Team[] teams, int maxPlayer, bool onlyBots)
    {
        _teams = teams;
        _maxPlayer = maxPlayer;
        _onlyBots = onlyBots;
    }

    [JsonIgnore]
    public ModuleStatus Status => _status;

    [JsonIgnore]
    public string? PlayerTeam => _playerIndex >= 0 && _playerIndex < _teams!.Length ? _teams[_playerIndex].Name : null;

    /// <summary>The input logics of the current match in spawn order.</summary>
    [JsonIgnore]
    public IReadOnlyList<IInputLogic> Inputs => _inputs;

    /// <summary>Team index of the main player: the human, or a bot in a match of bots only.</summary>
    [JsonIgnore]
    public int PlayerIndex => _playerIndex;

    public void Initialize()
    {
        Log.Info("PlayerSystem:: BeginInitialize...");
        _teams ??= TeamsContent.Pack.CreateTeams();
        _players = new Dictionary<string, IPlayerController>(_teams.Length, StringComparer.Ordinal);
        _inputs = new List<IInputLogic>(_teams.Length);
        _status = ModuleStatus.Disable | ModuleStatus.ProcessingInitialize;
        _teamToIndex = new Dictionary<string, int>(_teams.Length, StringComparer.Ordinal);
        _playersByIndex = new IPlayerController?[_teams.Length];
        _configuredNames = Array.ConvertAll(_teams, team => team.Name ?? "");
        _nickNames = LoadNicknames(NicknamePoolSize);
        Log.Info("TeamsCount: " + _teams.Length);
        App.GetModule<ITaskSystem>()?.Subscribe(CompleteWhenContentReady());
        Application.quitting += Dispose;
    }

    public void SetEnable(bool value)
    {
        _status.SetEnable(value);
        if (value || _players == null)
        {
            return;
        }

        foreach (var leader in _players.Values)
        {
            if (leader is not Component { IsDestroyed: true })
            {
                leader.SetEnable(false);
            }
        }

        _players.Clear();
        DisposeInputs();
    }

    public void GetDetails(StringBuilder builder, out GameObject? root) => root = null;

    /// <summary>Releases what the input logics hold; the list stays as it is.</summary>
    public void Dispose()
    {
        if (_inputs == null)
        {
            return;
        }

        foreach (var input in _inputs)
        {
            input.Dispose();
        }
    }

    public IPlayerController? GetPlayer(byte teamIndex) =>
        teamIndex < _playersByIndex.Length ? _playersByIndex[teamIndex] : null;

    public IPlayerController? GetPlayer(string team) => _players.GetValueOrDefault(team);

    public IReadOnlyList<Team> GetTeams() => _teams!;

    public IReadOnlyCollection<IPlayerController> GetPlayers() => _players.Values;

    public int TeamNameToIndex(string? team) => team != null && _teamToIndex.TryGetValue(team, out var index) ? index : -1;

    public string? TeamNameByIndex(int teamIndex) =>
        teamIndex >= 0 && teamIndex < _teams!.Length ? _teams[teamIndex].Name : null;

    private IEnumerator CompleteWhenContentReady()
    {
        var content = App.GetModule<IDatabaseLoader>();
        while (content == null || !content.CompareStatus(ModuleStatus.CompleteInitialize))
        {
            yield return null;
        }

        _status.ReplaceFlags(ModuleStatus.ProcessingInitialize, ModuleStatus.CompleteInitialize);
        App.GetModule<ITaskSystem>()?.Subscribe(UpdateInputs());
    }

    /// <summary>
    /// Every logic's first pass shares one job handle, so all the bots' jobs of a frame run
    /// together; the handle is completed before any logic reads its results in the second pass.
    /// </summary>
    private IEnumerator UpdateInputs()
    {
        yield return null;
        while (true)
        {
            if ((_status & ModuleStatus.Disable) == 0)
            {
                using var inputs = _inputsMarker.Auto();
                var handle = default(JobHandle);
                for (var i = 0; i < _inputs.Count; i++)
                {
                    _inputs[i].Update(ref handle);
                }

                handle.Complete();
                for (var i = 0; i < _inputs.Count; i++)
                {
                    _inputs[i].LateUpdate();
                }
            }

            yield return null;
        }
    }

    private void DisposeInputs()
    {
        foreach (var input in _inputs)
        {
            input.Dispose();
        }

        _inputs.Clear();
    }
}
