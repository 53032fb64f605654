using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>What recruitment sees of one frame, copied out of the entity world chunk by chunk in query order.</summary>
internal sealed class RecordedFrame
{
    public float Time { get; init; }

    public float DeltaTime { get; init; }

    public required int[] TeamSizes { get; init; }

    public List<RecordedChunk> Units { get; } = [];

    public List<PlayerInfo> Players { get; } = [];

    public List<RecordedChunk> Bullets { get; } = [];

    /// <summary>Bullets already flagged for removal; recruitment ignores them.</summary>
    public HashSet<Entity> FlaggedBullets { get; } = [];
}
