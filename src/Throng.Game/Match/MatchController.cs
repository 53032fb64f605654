using System.Collections;
using System.Text;
using System.Text.Json.Serialization;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Tasks;

namespace Throng.Game.Match;

/// <summary>
/// Owns the clock and the score table of one match at a time. When the clock runs out it ends
/// the match: the players are switched off and the results screen opens under the interface root.
/// </summary>
public sealed partial class MatchController : IMatchController
{
    public const string TimeMatchKey = "TimeMatch";

    [JsonInclude, JsonPropertyName("_hitScoreBonus")]
    internal int _hitScoreBonus = 100;

    [JsonInclude, JsonPropertyName("_multiplicationScoreBonus")]
    internal float _multiplicationScoreBonus = 1f;

    private ModuleStatus _status;
    private IFirebaseModule? _services;
    private Action? _onMathBegin;
    private Action? _onMathEnd;

    // One clock routine at a time: a match begun while one runs takes over the running clock
    // instead of adding a second routine that would count the time twice and end twice.
    private bool _clockRunning;

    // The clock is read from the moment the match began, never summed frame by frame, so each
    // whole second lands on the frame that completes it and a frame the clock routine missed is
    // made up in the next one. Its length shrinks to the time played when the match is cut short.
    private double _beganAt;
    private float _length;
    private float _elapsed;
    private int _secondsPlayed;
    private Action? _onMatchSecond;

    // The crowd chart's next row.
    private float _nextSample;
    private IPlayerSystem? _players;
    private bool _playersLookedUp;

    public MatchController()
    {
    }

    public MatchController(int hitScoreBonus, float multiplicationScoreBonus)
    {
        _hitScoreBonus = hitScoreBonus;
        _multiplicationScoreBonus = multiplicationScoreBonus;
    }

    public event Action OnMathBegin
    {
        add => Swap(ref _onMathBegin, value, add: true);
        remove => Swap(ref _onMathBegin, value, add: false);
    }

    public event Action OnMathEnd
    {
        add => Swap(ref _onMathEnd, value, add: true);
        remove => Swap(ref _onMathEnd, value, add: false);
    }

    public event Action OnMatchSecond
    {
        add => Swap(ref _onMatchSecond, value, add: true);
        remove => Swap(ref _onMatchSecond, value, add: false);
    }

    [JsonIgnore]
    public ModuleStatus Status => _status;

    [JsonIgnore]
    public bool IsMatchActive => TimeToEndMatch > 0f;

    [JsonIgnore]
    public float TimeToEndMatch { get; private set; }

    /// <summary>Every team's crowd once a second of the current or last match, for the results chart.</summary>
    [JsonIgnore]
    public CrowdHistory CrowdHistory { get; } = new();

    /// <summary>Development: a match length that wins over the remote value.</summary>
    [JsonIgnore]
    public float? MatchSecondsOverride { get; set; }

    public void Initialize()
    {
        Log.Info("MatchController:: BeginInitialize...");
        _status = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;
        ClearScores();
        var tasks = App.GetModule<ITaskSystem>();
        tasks?.Subscribe(CompleteWhenServicesReady());
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void GetDetails(StringBuilder builder, out GameObject? root) => root = null;

    public void Dispose()
    {
    }

    public void BeginMatch()
    {
        Volatile.Read(ref _onMathBegin)?.Invoke();
        ClearScores();
        _beganAt = Time.timeAsDouble;
        _elapsed = 0f;
        _secondsPlayed = 0;
        _nextSample = 0f;
        _playersLookedUp = false;
        TimeToEndMatch = MatchSecondsOverride ?? (float)(_services?.Configs.GetLong(TimeMatchKey) ?? 0L);
        _length = TimeToEndMatch;

        // A row at the first frame, one a second and one at the end.
        CrowdHistory.Clear(TimeToEndMatch > 0f ? (int)MathF.Min(MathF.Ceiling(TimeToEndMatch) + 2f, CrowdHistory.MaxReservedRows) : 1);
        if (!_clockRunning)
        {
            App.GetModule<ITaskSystem>()?.Subscribe(RunClock());
        }
    }

    private static void Swap(ref Action? subscribers, Action value, bool add)
    {
        Action? current, next;
        do
        {
            current = Volatile.Read(ref subscribers);
            next = add ? (Action?)Delegate.Combine(current, value) : (Action?)Delegate.Remove(current, value);
        }
        while (Interlocked.CompareExchange(ref subscribers, next, current) != current);
    }

    private IEnumerator CompleteWhenServicesReady()
    {
        // The match length is a remote value, so nothing can start before the services have
        // answered. A record without them is broken and the registry has said so already.
        _services = App.GetModule<IFirebaseModule>();
        while (_services == null || !_services.CompareStatus(ModuleStatus.CompleteInitialize))
        {
            yield return null;
        }

        Log.Info("MatchController:: CompleteInitialize...");
        _status.ReplaceFlags(ModuleStatus.ProcessingInitialize, ModuleStatus.CompleteInitialize);
    }

    public void EndMatchNow()
    {
        if (IsMatchActive)
        {
            _length = _elapsed;
            TimeToEndMatch = 0f;
        }
    }

    private IEnumerator RunClock()
    {
        _clockRunning = true;
        while (TimeToEndMatch > 0f)
        {
            yield return null;
            AdvanceClock();
        }

        // Cleared first, so a match begun from the end event gets a clock of its own.
        _clockRunning = false;
        EndMatch();
    }

    private void AdvanceClock()
    {
        _elapsed = MathF.Min(Time.Since(_beganAt), _length);
        TimeToEndMatch = _length - _elapsed;

        // The last second is counted in the frame the clock runs out, before the end event, so
        // it is on the table the results are read from.
        while (_secondsPlayed + 1 <= _elapsed)
        {
            _secondsPlayed++;
            Volatile.Read(ref _onMatchSecond)?.Invoke();
        }

        if (TimeToEndMatch > 0f && _elapsed >= _nextSample)
        {
            SampleCrowds();
            _nextSample += 1f;
        }
    }

    private void EndMatch()
    {
        // The last row, taken while every leader still has its crowd.
        SampleCrowds();
        Volatile.Read(ref _onMathEnd)?.Invoke();

        // Read before the players are switched off: switching off empties the leader table.
        var players = _players;
        var leader = players?.PlayerTeam is { } playerTeam ? players.GetPlayer(playerTeam) : null;
        var score = leader?.Score ?? 0;
        var teamSize = leader?.TeamSize ?? 0;
        players?.SetEnable(false);
        ShowResults(score, teamSize);
    }

    private void ShowResults(int score, int teamSize)
    {
        var template = Resources.Load<Prefab>(ResultsTemplate.Name);
        if (template == null)
        {
            Log.Error($"MatchController:: EndMatch() no \"{ResultsTemplate.Name}\" template in the resources");
            return;
        }

        var root = TagManager.IsDefined(ResultsTemplate.RootUITag) ? GameObject.FindWithTag(ResultsTemplate.RootUITag) : null;
        var results = template.Instantiate(root?.transform).GetComponent<GameResult>();
        results?.Show(Scores, score, teamSize);
        results?.ShowCrowds(CrowdHistory);
    }

    private void SampleCrowds()
    {
        // Looked up once a match: a missing player system is reported once, not every second.
        if (!_playersLookedUp)
        {
            _players = App.GetModule<IPlayerSystem>();
            _playersLookedUp = true;
        }

        if (_players != null)
        {
            CrowdHistory.Sample(_elapsed, _players);
        }
    }
}
