using Throng.Engine.UI;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Hud;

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
