using Throng.Engine.Entities;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>What recruitment should make of one recorded frame.</summary>
internal sealed class RecruitmentOutcome
{
    /// <summary>One entry per contact.</summary>
    public List<(Entity Unit, CollisionResult Result)> Results { get; } = [];

    /// <summary>One entry per unit chunk a bullet hit in.</summary>
    public List<Entity> UsedBullets { get; } = [];

    public Dictionary<Entity, CollisionResult> Best { get; } = [];

    /// <summary>Every unit's pressure and lock after the frame.</summary>
    public Dictionary<Entity, RecruitComponent> Recruits { get; } = [];

    public Dictionary<Entity, byte> Changes { get; } = [];

    /// <summary>Every unit's team once the frame's changes are played back.</summary>
    public Dictionary<Entity, byte> TeamAfter { get; } = [];
}
