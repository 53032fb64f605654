using System.Collections;
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>
/// The score board: one line per player. Every <see cref="UpdateRate"/> seconds it takes the
/// match's score table once, shows each line's score from it, puts every line straight into the
/// slot of its place and hands the same table to the team list, so the board is in order in every
/// frame it is drawn and the two displays never disagree.
/// </summary>
public sealed class GameScore : Behaviour
{
    public const float UpdateRate = 0.3f;

    internal readonly List<ScoreLine> _scores = [];
    internal Score? _teamList;
    private Vector3[] _zeroPosition = [];
    private int _playersCount;
    private int[] _positions = [];
    private float _nextUpdateScoreTable;
    private bool _begun;
    private IPlayerSystem? _playerSystem;
    private IMatchController? _match;

    /// <summary>The slots: slot k holds the place k + 1.</summary>
    public ReadOnlySpan<Vector3> ZeroPosition => _zeroPosition;

    /// <summary>The current place (1-based) of every line in use, by line index.</summary>
    public ReadOnlySpan<int> Positions => _positions.AsSpan(0, _playersCount);

    public int PlayersCount => _playersCount;

    private IPlayerSystem? PlayerSystem => _playerSystem ??= App.GetModule<IPlayerSystem>();

    protected override void Start() => StartCoroutine(Begin());

    protected override void Update()
    {
        if (_begun && Time.time >= _nextUpdateScoreTable)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        // From the last refresh, not from the frame that noticed it; a long hitch starts afresh.
        _nextUpdateScoreTable += UpdateRate;
        if (_nextUpdateScoreTable <= Time.time)
        {
            _nextUpdateScoreTable = Time.time + UpdateRate;
        }

        var scores = _match!.Scores;
        for (var i = 0; i < _playersCount; i++)
        {
            _scores[i].SetScore(ScoreOf(scores, _scores[i].Player));
        }

        for (var i = 0; i < _playersCount; i++)
        {
            var place = 1;
            for (var j = 0; j < _playersCount; j++)
            {
                if (j != i && Beats(j, i))
                {
                    place++;
                }
            }

            if (place != _positions[i])
            {
                _scores[i].MoveTo(_zeroPosition[place - 1]);
                _positions[i] = place;
            }
        }

        _teamList?.Show(scores);
    }

    /// <summary>Line <paramref name="a"/> ranks above line <paramref name="b"/>; two alike lines (a name drawn twice, the same score) keep their line order, so no two share a slot.</summary>
    private bool Beats(int a, int b) =>
        _scores[a].More(_scores[b]) || (!_scores[b].More(_scores[a]) && a < b);

    // By index: walking the list through its interface would box an enumerator per refresh.
    private static int ScoreOf(IReadOnlyList<KeyValuePair<Team, int>> scores, IPlayerController? player)
    {
        for (var i = 0; player != null && i < scores.Count; i++)
        {
            if (ReferenceEquals(scores[i].Key, player.Team))
            {
                return scores[i].Value;
            }
        }

        return 0;
    }

    private IEnumerator Begin()
    {
        _zeroPosition = new Vector3[_scores.Count];
        for (var i = 0; i < _scores.Count; i++)
        {
            var rect = _scores[i].GetComponent<RectTransform>();
            _zeroPosition[i] = rect != null ? new Vector3(rect.anchoredPosition, 0f) : Vector3.Zero;
            _scores[i].SetActive(false, null);
        }

        while (PlayerSystem == null || !PlayerSystem.CompareStatus(ModuleStatus.CompleteInitialize))
        {
            yield return null;
        }

        _match = App.GetModule<IMatchController>();
        while (_match == null || !_match.CompareStatus(ModuleStatus.CompleteInitialize) || !_match.IsMatchActive)
        {
            _match ??= App.GetModule<IMatchController>();
            yield return null;
        }

        var players = PlayerSystem.GetPlayers();
        _positions = new int[players.Count];
        foreach (var player in players)
        {
            if (_playersCount == _scores.Count)
            {
                Log.Error($"GameScore::Start() {players.Count} players but only {_scores.Count} score lines: the rest are not shown");
                break;
            }

            _scores[_playersCount].SetActive(true, player);
            _positions[_playersCount] = _playersCount + 1;
            _playersCount++;
        }

        // Ranked before the lines are first drawn.
        _begun = true;
        _nextUpdateScoreTable = Time.time;
        Refresh();
    }
}
