using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// What the recruitment jobs read of the frame, taken on the main thread: the chunks of units
/// and bullets with their team tags (shared values are not readable from jobs), one record per
/// leader and this frame's unit counts; and the lists the first job lays the frame out in.
/// </summary>
public sealed partial class CollisionSystem
{
    private RecruitmentFrame _frame;
    private NativeList<EntityChunk> _unitChunks;
    private NativeList<byte> _unitTeams;
    private NativeList<EntityChunk> _bulletChunks;
    private NativeList<byte> _bulletTeams;
    private NativeList<PlayerInfo> _players;
    private NativeArray<int> _teamSizes;
    private EntityChunk[] _leaderChunks = new EntityChunk[TeamSlots];

    /// <summary>
    /// PERF: the frame's lists live as long as the system and only grow, instead of new ones
    /// every frame; each frame's chain is complete before the next frame refills them.
    /// </summary>
    private void CreateFrameInputs()
    {
        _frame = new RecruitmentFrame(256);
        _unitChunks = new NativeList<EntityChunk>(16);
        _unitTeams = new NativeList<byte>(16);
        _bulletChunks = new NativeList<EntityChunk>(8);
        _bulletTeams = new NativeList<byte>(8);
        _players = new NativeList<PlayerInfo>(TeamSlots);
        _teamSizes = new NativeArray<int>(UnitUpdateSystem.TeamSlots);
    }

    private void DisposeFrameInputs()
    {
        _frame.Dispose();
        _unitChunks.Dispose();
        _unitTeams.Dispose();
        _bulletChunks.Dispose();
        _bulletTeams.Dispose();
        _players.Dispose();
        _teamSizes.Dispose();
    }

    private void TakeFrameInputs()
    {
        var unitCount = TakeChunks(_recruitsGroup, _unitChunks, _unitTeams);
        var bulletCount = TakeChunks(_recruterCanDestroyGroup, _bulletChunks, _bulletTeams);
        TakePlayers();
        _frame.Resize(unitCount, _unitChunks.Length, bulletCount, TestUnitsCollisionJob.Length);
        var start = 0;
        for (var c = 0; c < _unitChunks.Length; c++)
        {
            _frame.ChunkStarts[c] = start;
            start += _unitChunks[c].Count;
        }

        _frame.ChunkStarts[_unitChunks.Length] = start;
        var counted = _unitUpdateSystem.TeamSize;
        if (counted.IsCreated)
        {
            counted.AsSpan().CopyTo(_teamSizes.AsSpan());
        }
        else
        {
            _teamSizes.AsSpan().Clear();
        }
    }

    /// <summary>Lists the query's chunks and their team tags in query order; returns the number of entities.</summary>
    private int TakeChunks(EntityQuery query, NativeList<EntityChunk> chunks, NativeList<byte> teams)
    {
        chunks.Resize(query.CountChunks());
        var count = query.CopyChunks(chunks.AsSpan());
        chunks.Resize(count);
        teams.Resize(count);
        var entities = 0;
        for (var c = 0; c < count; c++)
        {
            teams[c] = chunks[c].GetSharedComponent<TeamTagComponent>(EntityManager).Team;
            entities += chunks[c].Count;
        }

        return entities;
    }

    /// <summary>Every leader carries its own team tag and so sits in a chunk of its own: the chunk's first entity is the leader.</summary>
    private void TakePlayers()
    {
        _players.Clear();
        var chunkCount = _recruterGroup.CountChunks();
        if (chunkCount > _leaderChunks.Length)
        {
            _leaderChunks = new EntityChunk[Math.Max(chunkCount, _leaderChunks.Length * 2)];
        }

        chunkCount = _recruterGroup.CopyChunks(_leaderChunks);
        for (var c = 0; c < chunkCount; c++)
        {
            var chunk = _leaderChunks[c];
            if (chunk.Count == 0)
            {
                continue;
            }

            var position = chunk.GetValues(_translations)[0].Value;
            _players.Add(new PlayerInfo(
                chunk.GetSharedComponent<TeamTagComponent>(EntityManager).Team,
                new Vector2(position.X, position.Z),
                chunk.GetValues(_colliders)[0].Radius));
        }
    }
}
