using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>One chunk of units or bullets as a frame recording holds it.</summary>
internal sealed class RecordedChunk
{
    public byte Team { get; init; }

    public required Entity[] Entities { get; init; }

    public required Vector2[] Positions { get; init; }

    /// <summary>Squared recruiting radii, as the colliders store them.</summary>
    public required float[] Radii { get; init; }

    /// <summary>Units only; empty for bullets.</summary>
    public required RecruitComponent[] Recruits { get; init; }
}
