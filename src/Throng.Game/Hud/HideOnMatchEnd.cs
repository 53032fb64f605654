using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>
/// Puts the in-match interface away when the clock runs out: the results take the screen, and a
/// board still counting the units that touch after the end would contradict their ranking.
/// </summary>
public sealed class HideOnMatchEnd : Behaviour
{
    private IMatchController? _match;

    protected override void Start()
    {
        _match = App.GetModule<IMatchController>();
        if (_match != null)
        {
            _match.OnMathEnd += Hide;
        }
    }

    protected override void OnDestroy()
    {
        if (_match != null)
        {
            _match.OnMathEnd -= Hide;
        }
    }

    private void Hide() => gameObject.SetActive(false);
}
