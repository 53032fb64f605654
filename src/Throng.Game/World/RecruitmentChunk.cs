using Throng.Engine.Entities;

namespace Throng.Game.World;

/// <summary>
/// One unit chunk as the recruitment jobs read it, taken on the main thread: its arrays and its
/// team tag (shared values are not readable from jobs), and where its units begin in query order.
/// </summary>
internal readonly unsafe struct RecruitmentChunk
{
    public readonly EntityChunk Chunk;

    /// <summary>x, y and z of every unit.</summary>
    public readonly float* Positions;

    /// <summary>The square of every unit's recruiting radius.</summary>
    public readonly float* Radii;

    public readonly RecruitComponent* Recruits;
    public readonly int First;
    public readonly int Count;
    public readonly byte Team;

    /// <summary>How deep (world z) the chunk's units stand, from the shallowest to the deepest.</summary>
    public readonly float MinZ;

    public readonly float MaxZ;

    public RecruitmentChunk(EntityChunk chunk, float* positions, float* radii, RecruitComponent* recruits, int first, byte team)
    {
        Chunk = chunk;
        Positions = positions;
        Radii = radii;
        Recruits = recruits;
        First = first;
        Count = chunk.Count;
        Team = team;
        MinZ = float.NegativeInfinity;
        MaxZ = float.PositiveInfinity;
    }

    private RecruitmentChunk(in RecruitmentChunk chunk, float minZ, float maxZ)
    {
        this = chunk;
        MinZ = minZ;
        MaxZ = maxZ;
    }

    public RecruitmentChunk WithDepths(float minZ, float maxZ) => new(this, minZ, maxZ);
}
