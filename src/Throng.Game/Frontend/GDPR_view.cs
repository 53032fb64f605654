using Throng.Engine.Platform;
using Throng.Game.Progress;
using Throng.Game.Views;

namespace Throng.Game.Frontend;

/// <summary>
/// The one-time data-consent dialog: shown until the player has answered it. "No, thanks" turns
/// every analytics stream off, at once and in every later run.
/// </summary>
public sealed class GDPR_view : Behaviour
{
    public const int NotAnswered = -1;
    public const int Declined = 0;
    public const int Agreed = 1;

    /// <summary>
    /// Forces the dialog open even when an answer is already stored.
    /// </summary>
    internal bool _isDebug;
    private ShowController? _show;

    public bool IsDebug
    {
        get => _isDebug;
        set => _isDebug = value;
    }

    public void Agree() => Answer(Agreed);

    public void Close() => Answer(Declined);

    /// <summary>At the start of a run: a player who declined in an earlier run is not recorded in this one.</summary>
    public static void ApplyStoredAnswer()
    {
        if (GetOrPush.GDPR_consent == Declined)
        {
            ServiceClients.Analytics.StopRecording();
        }
    }

    protected override void Awake()
    {
        _show = GetComponent<ShowController>();
        if (GetOrPush.GDPR_consent == NotAnswered || _isDebug)
        {
            _show?.Show(true);
        }
        else
        {
            _show?.Hide(true);
        }
    }

    private void Answer(int consent)
    {
        GetOrPush.GDPR_consent = consent;
        if (consent == Declined)
        {
            Log.Info("GDPR_view::Close() usage statistics declined, analytics are off from now on");
            ServiceClients.Analytics.StopRecording();
        }

        // The answer is asked for once: a game that ends before its next save point must not ask again.
        GetOrPush.ForceSave();
        _show?.Hide(false);
    }
}
