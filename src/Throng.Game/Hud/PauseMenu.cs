using Throng.Engine.Input;
using Throng.Engine.UI;
using Throng.Game.Core;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Game.Hud;

/// <summary>
/// Escape or the gamepad's start button stops the match: game time stands still, so the clock,
/// the crowds and the bots all wait, under a dimmed window offering to resume or to leave. A
/// headless run has nobody to press anything, so it never pauses.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    internal Window? _window;
    private IMatchController? _match;
    private float _timeScaleBefore = 1f;

    public bool IsPaused { get; private set; }

    private IMatchController? Match => _match ??= App.GetModule<IMatchController>();

    protected override void Update()
    {
        if (Application.isHeadless)
        {
            return;
        }

        var input = EngineInput.State;
        if (!input.GetKeyDown(Key.Escape) && !input.GetGamepadButtonDown(GamepadButton.Start))
        {
            return;
        }

        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    protected override void OnDestroy()
    {
        // A scene torn down mid-pause must not leave the next one frozen.
        if (IsPaused)
        {
            Time.timeScale = _timeScaleBefore;
            IsPaused = false;
        }
    }

    /// <summary>Stops game time while a match is on; does nothing between matches.</summary>
    public void Pause()
    {
        if (IsPaused || Match is not { IsMatchActive: true })
        {
            return;
        }

        IsPaused = true;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        _window?.Open();
        Log.Info(FormattableString.Invariant($"PauseMenu::Pause() the match is paused with {Match.TimeToEndMatch:F3} s left"));
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        Time.timeScale = _timeScaleBefore;
        _window?.Close();
        Log.Info(FormattableString.Invariant($"PauseMenu::Resume() the match goes on with {Match?.TimeToEndMatch ?? 0f:F3} s left"));
    }

    /// <summary>Ends the match now, with the ranking as it stands, as if the clock had run out.</summary>
    public void Leave()
    {
        Resume();
        Match?.EndMatchNow();
    }
}
