using System.Collections;
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>
/// The score board: one line per player, re-ranked every <see cref="UpdateRate"/> seconds, each
/// line gliding into the slot of its new place. Scores are redrawn every frame.
/// </summary>
public sealed class GameScore : Behaviour
{
    public const float UpdateRate = 0.3f;

    internal readonly List<ScoreLine> _scores = [];
    private Vector3[] _zeroPosition = [];
    private int _playersCount;
    private int[] _positions = [];
    private float _nextUpdateScoreTable;
    private IPlayerSystem? _playerSystem;

    /// <summary>The slots: slot k holds the place k + 1.</summary>
    public ReadOnlySpan<Vector3> ZeroPosition => _zeroPosition;

    /// <summary>The current place (1-based) of every line in use, by line index.</summary>
    public ReadOnlySpan<int> Positions => _positions.AsSpan(0, _playersCount);

    public int PlayersCount => _playersCount;

    private IPlayerSystem? PlayerSystem => _playerSystem ??= App.GetModule<IPlayerSystem>();

    protected override void Start() => StartCoroutine(Begin());

    protected override void Update()
    {
        for (var i = 0; i < _playersCount; i++)
        {
            _scores[i].UpdateScore(Time.deltaTime);
        }

        if (_playersCount == 0 || Time.time < _nextUpdateScoreTable)
        {
            return;
        }

        _nextUpdateScoreTable = Time.time + UpdateRate;
        for (var i = 0; i < _playersCount; i++)
        {
            var place = 1;
            for (var j = 0; j < _playersCount; j++)
            {
                if (j != i && !_scores[i].More(_scores[j]))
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

        var match = App.GetModule<IMatchController>();
        while (match == null || !match.CompareStatus(ModuleStatus.CompleteInitialize) || !match.IsMatchActive)
        {
            match ??= App.GetModule<IMatchController>();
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
    }
}
