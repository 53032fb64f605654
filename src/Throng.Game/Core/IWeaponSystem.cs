namespace Throng.Game.Core;

/// <summary>
/// The weapons and, per team name, the live state of that team's weapon: whether a shot may
/// leave now, and the ammunition that comes back over time.
/// </summary>
[BaseModule]
public interface IWeaponSystem : IModule
{
    /// <summary>The weapon every leader gets.</summary>
    IWeapon? DefaultWeapon { get; }

    /// <summary>The weapon registered under <paramref name="name"/>; the default one when the name is empty or unknown.</summary>
    IWeapon? GetWeapon(string? name);

    /// <summary>Gives team <paramref name="player"/> a fresh state for <paramref name="weapon"/>: full magazine, no cooldown.</summary>
    void UpdateWeapon(IWeapon weapon, string player);

    /// <summary>Spends one shot of the team's ammunition when the rules allow it; false when they do not or the team has no state.</summary>
    bool TryFire(string player);

    /// <summary>Whether the team could shoot now; changes nothing.</summary>
    bool CanFire(string playerTeam);

    /// <summary>The team's state; asking for a team that has none is the caller's error.</summary>
    PlayerWeaponData GetWeaponData(string playerTeam);
}
