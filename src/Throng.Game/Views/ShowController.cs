/*
 * Drives a canvas group's opacity and input flags between a shown and a hidden state. Show and
 * Hide are the usual way in: each returns if the state already matches, otherwise reports, raises
 * its event, and either sets the end state at once or calls BeginAnimation. That switches the
 * component on, and Update eases the opacity until the time runs out, then switches the component
 * off. Awake turns the configured values into the first picture and may start a first fade.
 */
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Online;

namespace Throng.Game.Views;

/// <summary>
/// Fades a window or panel in and out through its canvas group, optionally reporting each
/// opening and closing. The component runs only while a fade is in progress.
/// </summary>
public sealed class ShowController : Behaviour, IShowView
{
    public const string ShowViewEvent = "show_view";
    public const string HideViewEvent = "hide_view";
    public const string ViewParam = "view";

    private static readonly ModuleProxy<IAnalyticsModule> _analytycs = new();

    internal CanvasGroup? _canvasGroup;

    internal StateAnimation _playStateOnAwake;

    internal StateAnimation _currentState;

    internal float _timeShow = 0.25f;

    internal float _timeHide = 0.2f;

    internal bool _sendOnShowEvent;

    internal bool _sendOnHideEvent;

    internal string _viewName = string.Empty;

    private float _time;
    private float _target;
    /// <summary>
    /// Speed that SmoothDamp carries between frames; zeroed for each new fade so none leaks in from
    /// the last one.
    /// </summary>
    private float _velocity;
    /// <summary>
    /// Stays false until Awake ends, which keeps the fade Awake itself starts out of the reports.
    /// </summary>
    private bool _activeAnalytic;

    /// <summary>What a view is doing or fading towards.</summary>
    public enum StateAnimation
    {
        None = 0,
        Show = 1,
        Hide = 2,
    }

    static ShowController() => StaticState.RegisterReset(_analytycs.Forget);

    public event Action? OnBeginOpen;

    public event Action? OnBeginHide;

    public CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public StateAnimation CurrentState => _currentState;

    public bool enableViewNameField => _sendOnShowEvent || _sendOnHideEvent;

    /// <summary>Sets the editor values in one go, before the object wakes.</summary>
    public void Configure(CanvasGroup group, StateAnimation initial, StateAnimation onAwake, float timeShow, float timeHide, string viewName = "", bool sendOnShow = false, bool sendOnHide = false)
    {
        _canvasGroup = group;
        _currentState = initial;
        _playStateOnAwake = onAwake;
        _timeShow = timeShow;
        _timeHide = timeHide;
        _viewName = viewName;
        _sendOnShowEvent = sendOnShow;
        _sendOnHideEvent = sendOnHide;
    }

    public void Show(bool isMoment)
    {
        // The state changes as soon as a fade starts, so a second Show during the fade-in is
        // ignored, while a Show during a fade-out goes through and restarts from opacity 0.
        if (_currentState == StateAnimation.Show)
        {
            return;
        }

        Report(_sendOnShowEvent, ShowViewEvent);
        // Raised before the state changes, so a handler still reads the old CurrentState.
        OnBeginOpen?.Invoke();
        if (isMoment)
        {
            SetInstantly(StateAnimation.Show, 1f, takesInput: true);
            return;
        }

        BeginAnimation(StateAnimation.Show, 0f, 1f, _timeShow);
    }

    public void Hide(bool isMoment)
    {
        if (_currentState == StateAnimation.Hide)
        {
            return;
        }

        Report(_sendOnHideEvent, HideViewEvent);
        OnBeginHide?.Invoke();
        if (isMoment)
        {
            SetInstantly(StateAnimation.Hide, 0f, takesInput: false);
            return;
        }

        BeginAnimation(StateAnimation.Hide, 1f, 0f, _timeHide);
    }

    /// <summary>Starts a fade from a fixed opacity, never from the current one.</summary>
    public void BeginAnimation(StateAnimation state, float from, float to, float length)
    {
        enabled = true;
        // Input is on in both directions: a view fading out keeps blocking raycasts until Update
        // ends the fade.
        Apply(from, takesInput: true);
        _time = length;
        _target = to;
        _velocity = 0f;
        _currentState = state;
    }

    protected override void Awake()
    {
        // Only Show counts as shown; None starts at opacity 0 without input, as Hide does.
        var shown = _currentState == StateAnimation.Show;
        _target = shown ? 1f : 0f;
        Apply(_target, takesInput: shown);
        // When the awake state equals the initial one, Show or Hide returns early and leaves the
        // component enabled; _time is still 0, so the first Update just sets the target and
        // switches it off.
        switch (_playStateOnAwake)
        {
            case StateAnimation.None:
                enabled = false;
                break;
            case StateAnimation.Show:
                Show(false);
                break;
            case StateAnimation.Hide:
                Hide(false);
                break;
        }

        _activeAnalytic = true;
    }

    protected override void Update()
    {
        if (_canvasGroup == null)
        {
            enabled = false;
            return;
        }

        if (_time > 0f)
        {
            _time -= Time.deltaTime;
            // The time left doubles as the smoothing time. With a 0.25 s fade and 0.125 s frames,
            // two updates ease and the third sets the exact target below.
            _canvasGroup.alpha = Mathf.SmoothDamp(_canvasGroup.alpha, _target, ref _velocity, MathF.Max(_time, 0f), float.PositiveInfinity, Time.deltaTime);
            return;
        }

        _canvasGroup.alpha = _target;
        // A fade-in already has its input from BeginAnimation; a fade-out gives it up only here.
        if (_currentState == StateAnimation.Hide)
        {
            SetInput(false);
        }

        enabled = false;
    }

    /// <summary>Ends any running fade too: left running, it would carry on to its old target.</summary>
    private void SetInstantly(StateAnimation state, float alpha, bool takesInput)
    {
        enabled = false;
        _time = 0f;
        _target = alpha;
        _velocity = 0f;
        _currentState = state;
        Apply(alpha, takesInput);
    }

    private void Report(bool send, string eventName)
    {
        if (_activeAnalytic && send)
        {
            _analytycs.Get()?.BeginEvent().AddParam(ViewParam, _viewName).Push(eventName);
        }
    }

    private void Apply(float alpha, bool takesInput)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.alpha = alpha;
        }

        SetInput(takesInput);
    }

    private void SetInput(bool takesInput)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.interactable = takesInput;
            _canvasGroup.blocksRaycasts = takesInput;
        }
    }
}
