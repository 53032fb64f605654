using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.World;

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
