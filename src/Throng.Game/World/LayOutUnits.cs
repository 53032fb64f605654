using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Lays this frame's units out in query order (position, reach, team, lock, entity, chunk), one
/// unit chunk per invocation, and places them in the cells of the grid the main thread fitted
/// over them, so the grid is sorted from compact arrays only.
/// </summary>
internal unsafe struct LayOutUnits : IParallelJob
{
    // PERF: the chunks go out in this many batches. Laid out on one thread, the units took about
    // two fifths of the grid build (CollisionBenchmarks, Grid, 5,000 units: some 100 of 220 µs on
    // a busy machine); a few batches spare most of that without waking every worker for it.
    private const int Batches = 4;

    public RecruitmentFrame Frame;
    public NativeList<EntityChunk> Chunks;
    public NativeList<byte> UnitTeams;
    public ComponentHandle<Translation> Translations;
    public ComponentHandle<ColliderComponent> Colliders;
    public ComponentHandle<RecruitComponent> Recruits;
    public float Time;

    public static int BatchSize(int chunks) => Math.Max(1, (chunks + Batches - 1) / Batches);

    public void Execute(int index)
    {
        var chunk = Chunks[index];
        var team = UnitTeams[index];
        var translations = chunk.GetValues(Translations);
        var colliders = chunk.GetValues(Colliders);
        var recruits = chunk.GetValues(Recruits);
        var first = Frame.ChunkStarts[index];
        var units = Frame.Grid.Units.GetUnsafePtr() + first;
        var chunkOfUnit = Frame.ChunkOfUnit.GetUnsafePtr() + first;
        chunk.GetEntities().CopyTo(new Span<Entity>(Frame.Entities.GetUnsafePtr() + first, chunk.Count));
        for (var i = 0; i < translations.Length; i++)
        {
            var position = translations[i].Value;
            var radius = colliders[i].Radius;
            units[i] = new GridUnit(new Vector2(position.X, position.Z), radius, first + i, team, recruits[i].LockedToTime > Time);
            chunkOfUnit[i] = index;
        }

        Frame.Grid.PlaceChunk(index, first, translations.Length);
    }
}
