using System.Numerics;

namespace Throng.Game.Core;

/// <summary>A weapon; its name is its key in the weapon module.</summary>
public interface IWeapon
{
    string Name { get; }

    /// <summary>Range in world units: bullets are recycled beyond it.</summary>
    float Distance { get; }

    /// <summary>Seconds between two shots.</summary>
    float Cooldown { get; }

    /// <summary>Ammunition one shot spends, and needs.</summary>
    int BulletFireCount { get; }

    /// <summary>Ammunition of a full magazine.</summary>
    int Ammo { get; }

    /// <summary>Seconds between two regeneration steps.</summary>
    int AmmoRegenerateInSecond { get; }

    /// <summary>Ammunition one regeneration step restores.</summary>
    int AmmoCountRegenerate { get; }

    bool CanFire(IPlayerController leader);

    void Fire(Vector3 from, Vector3 dir, IPlayerController leader);
}
