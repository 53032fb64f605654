using Throng.Engine.Platform;

namespace Throng.Engine.UI;

/// <summary>Shows a localisation term on the <see cref="Text"/> of its object and keeps it in the current language.</summary>
public sealed class LocalizedLabel : Behaviour
{
    private string _term = string.Empty;
    private Text? _target;
    private Action? _refresh;

    public string term
    {
        get => _term;
        set
        {
            _term = value ?? string.Empty;
            Refresh();
        }
    }

    /// <summary>The label written to; the Text on the same object unless set.</summary>
    public Text? target
    {
        get => _target ??= GetComponent<Text>();
        set
        {
            _target = value;
            Refresh();
        }
    }

    public void Refresh()
    {
        if (target != null && _term.Length > 0 && isActiveAndEnabled)
        {
            target.text = LocalizationManager.GetTranslation(_term);
        }
    }

    protected internal override void OnEnable()
    {
        _refresh ??= Refresh;
        LocalizationManager.OnLocalizeEvent += _refresh;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_refresh != null)
        {
            LocalizationManager.OnLocalizeEvent -= _refresh;
        }
    }
}
