using System.Globalization;
using System.Text;
using Throng.Engine.UI;
using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>Reads the main player's ammunition for both displays; 0 while no match is on.</summary>
internal static class MainPlayerAmmo
{
    public static int Read(ref IPlayerSystem? players, ref IWeaponSystem? weapons)
    {
        players ??= App.GetModule<IPlayerSystem>();
        if (players == null || players.CompareStatus(ModuleStatus.Disable) || players.PlayerTeam is not { } team)
        {
            return 0;
        }

        weapons ??= App.GetModule<IWeaponSystem>();
        if (weapons == null)
        {
            return 0;
        }

        // A team that has no weapon state yet (the first frame of a match) has nothing to show.
        try
        {
            return weapons.GetWeaponData(team).Ammo;
        }
        catch (KeyNotFoundException)
        {
            return 0;
        }
    }
}

/// <summary>The main player's ammunition as a number after the label's own text.</summary>
public sealed class Ammo : Behaviour
{
    internal Text? _text;
    private readonly StringBuilder _stringBuilder = new();
    private IPlayerSystem? _players;
    private IWeaponSystem? _weapons;
    private int _defLength;
    private int _oldValue = -1;

    protected override void Start()
    {
        _stringBuilder.Clear().Append(_text?.text);
        _defLength = _stringBuilder.Length;
        _oldValue = -1;
    }

    protected override void Update() => Show(MainPlayerAmmo.Read(ref _players, ref _weapons));

    internal void Show(int value)
    {
        if (value == _oldValue || _text == null)
        {
            return;
        }

        _oldValue = value;
        _stringBuilder.Length = _defLength;
        _text.SetText(_stringBuilder.Append(value));
    }
}

/// <summary>The main player's ammunition as a bar: the full part from the left edge, the empty part after it.</summary>
public sealed class ImageAmmo : Behaviour
{
    internal int _countMax = 10;
    internal RectTransform? _empty;
    internal RectTransform? _full;
    private IPlayerSystem? _players;
    private IWeaponSystem? _weapons;
    private int _count = -1;

    /// <summary>The value the bar shows, capped at a full magazine; −1 before the first.</summary>
    public int Count => _count;

    protected override void Start() => _count = -1;

    protected override void Update() => Show(MainPlayerAmmo.Read(ref _players, ref _weapons));

    internal void Show(int value)
    {
        value = Math.Min(value, _countMax);
        if (value == _count)
        {
            return;
        }

        _count = value;
        var f = _countMax > 0 ? Math.Max(0, value) / (float)_countMax : 0f;
        if (_empty != null)
        {
            _empty.anchorMin = new(f, 0f);
        }

        if (_full != null)
        {
            _full.anchorMax = new(f, 1f);
        }
    }
}
