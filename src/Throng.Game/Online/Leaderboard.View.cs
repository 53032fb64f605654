using Throng.Engine.UI;

namespace Throng.Game.Online;

/// <summary>
/// The leaderboard window: the game server's best players for one period, asked for on every
/// opening and every switch of period, with a loading indicator meanwhile. A failed request
/// shows an empty list. The player's own line is marked.
/// </summary>
public sealed partial class Leaderboard : Behaviour
{
    internal IShowView? _window;
    internal IShowView? _content;
    internal GameObject? _loading;
    internal LederboardLine[] _lines = [];
    internal Toggle[] _toggles = [];
    internal CanvasGroup? _modeCanvasGroup;
    internal Mode _currentMode = Mode.Week;
    internal bool _requestOnChangeMode;

    /// <summary>The player's name as the server knows it, for marking their line; the menu supplies it.</summary>
    public Func<string>? PlayerName { get; set; }

    public Mode CurrentMode => _currentMode;

    /// <summary>How many requests this view has started, for tests and the developer overlay.</summary>
    public int Requests { get; private set; }

    public bool IsLoading => _loading != null && _loading.activeSelf;

    public void Configure(IShowView window, IShowView content, GameObject loading, LederboardLine[] lines, Toggle[] toggles, CanvasGroup modeCanvasGroup)
    {
        _window = window;
        _content = content;
        _loading = loading;
        _lines = lines;
        _toggles = toggles;
        _modeCanvasGroup = modeCanvasGroup;
    }

    public void Open()
    {
        _requestOnChangeMode = true;
        _window?.Show(false);
        _ = Request();
    }

    /// <summary>The thread the last answer was shown on; the main thread's, or the lines raced the frame.</summary>
    internal int AnswerThread { get; private set; }

    public async Task Request()
    {
        Requests++;
        if (_modeCanvasGroup != null)
        {
            _modeCanvasGroup.interactable = false;
        }

        _loading?.SetActive(true);
        _content?.Hide(true);

        var answer = await ServerRequest.Instance.GetLeaderboard(_currentMode);

        // The window may have gone with its scene while the answer was on its way.
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }

        SetValues(answer.Scores);
        AnswerThread = Environment.CurrentManagedThreadId;
        Log.Info($"Leaderboard::Request() {Math.Min(answer.Scores.Length, _lines.Length)} lines for {_currentMode}");
        _content?.Show(false);
        _loading?.SetActive(false);
        if (_modeCanvasGroup != null)
        {
            _modeCanvasGroup.interactable = true;
        }
    }

    public void SetValues(UserScore[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var player = PlayerName?.Invoke();
        var shown = Math.Min(results.Length, _lines.Length);
        for (var i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            if (i < shown)
            {
                line.SetValues(results[i].Name, results[i].Score);
                line.SetMarked(!string.IsNullOrEmpty(player) && results[i].Name == player);
            }

            line.gameObject.SetActive(i < shown);
        }
    }

    protected override void Awake()
    {
        for (var i = 0; i < _toggles.Length; i++)
        {
            var mode = (Mode)i;
            _toggles[i].onValueChanged.AddListener(on =>
            {
                if (on)
                {
                    SelectMode(mode);
                }
            });
        }

        if (_toggles.Length > 0)
        {
            _toggles[0].isOn = true;
        }
    }

    private void SelectMode(Mode mode)
    {
        if (mode == _currentMode)
        {
            return;
        }

        _currentMode = mode;
        if (_requestOnChangeMode)
        {
            _ = Request();
        }
    }
}
