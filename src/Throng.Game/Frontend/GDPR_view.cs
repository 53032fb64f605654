using Throng.Game.Progress;
using Throng.Game.Views;

namespace Throng.Game.Frontend;

/// <summary>The one-time data-consent dialog: shown until the player has answered it.</summary>
public sealed class GDPR_view : Behaviour
{
    public const int NotAnswered = -1;

    internal bool _isDebug;
    private ShowController? _show;

    public bool IsDebug
    {
        get => _isDebug;
        set => _isDebug = value;
    }

    public void Agree() => Answer(1);

    public void Close() => Answer(0);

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
        _show?.Hide(false);
    }
}
