/*
 * Every frame Update reads the count through MainPlayerAmmo.Read, and Show rewrites the label only
 * when the number has changed, after the prefix Start copied from the label.
 */
using System.Text;
using Throng.Engine.UI;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Hud;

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
        // Cuts the last number off before adding the new one; without it, 12 followed by 7 would
        // read 127 after the prefix.
        _stringBuilder.Length = _defLength;
        _text.SetText(_stringBuilder.Append(value));
    }
}
