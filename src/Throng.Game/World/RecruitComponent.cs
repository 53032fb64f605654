using Throng.Engine.Entities;

namespace Throng.Game.World;

/// <summary>A unit's recruiting pressure, and the game time until which it cannot be recruited.</summary>
public struct RecruitComponent : IValueComponent
{
    public float Force;

    /// <summary>Seconds of game time; the unit is immune while this is later than now.</summary>
    public float LockedToTime;

    public RecruitComponent(float force, float lockedToTime)
    {
        Force = force;
        LockedToTime = lockedToTime;
    }
}
