using Throng.Game.Core;

namespace Throng.Game.Sound;

/// <summary>
/// The match's effects for the main player: a blip when the crowd grows, a shot when the leader
/// fires. It watches the crowd's size and the team's ammunition once a frame, so a burst of
/// joins makes one blip a frame and the crowd code knows nothing of sound.
/// </summary>
public sealed class MatchSounds : Behaviour
{
    private readonly ModuleProxy<IPlayerSystem> _players = new();
    private readonly ModuleProxy<IWeaponSystem> _weapons = new();
    private int _crowd = -1;
    private int _ammo = -1;

    protected override void Update()
    {
        var sounds = SoundManager.Instance;
        var players = _players.Get();
        if (sounds == null || players == null || !players.CompareStatus(ModuleStatus.Enable) || players.PlayerTeam is not { } team || players.GetPlayer(team) is not { } leader)
        {
            return;
        }

        if (_crowd >= 0 && leader.TeamSize > _crowd)
        {
            sounds.PlaySound(SoundLibrary.Get(SoundLibrary.Join));
        }

        _crowd = leader.TeamSize;

        // A leader armed with the default weapon has a weapon state under its team's name.
        var weapons = _weapons.Get();
        if (weapons?.DefaultWeapon == null)
        {
            return;
        }

        var ammo = weapons.GetWeaponData(team).Ammo;
        if (_ammo >= 0 && ammo < _ammo)
        {
            sounds.PlaySound(SoundLibrary.Get(SoundLibrary.Shot));
        }

        _ammo = ammo;
    }
}
