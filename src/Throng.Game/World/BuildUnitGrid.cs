using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Lays this frame's units out in query order (position, reach, team, lock) and sorts them into
/// the recruitment grid, once for the whole frame, so every later test reads one compact array.
/// </summary>
internal unsafe struct BuildUnitGrid : IJob
{
    public UnitGrid Grid;
    public NativeList<EntityChunk> Chunks;
    public NativeList<byte> UnitTeams;
    public ComponentHandle<Translation> Translations;
    public ComponentHandle<ColliderComponent> Colliders;
    public ComponentHandle<RecruitComponent> Recruits;
    public float Time;

    public void Execute()
    {
        var units = Grid.Units.GetUnsafePtr();
        var next = 0;
        var maxRadius = 0f;
        for (var c = 0; c < Chunks.Length; c++)
        {
            var chunk = Chunks[c];
            var team = UnitTeams[c];
            var translations = chunk.GetValues(Translations);
            var colliders = chunk.GetValues(Colliders);
            var recruits = chunk.GetValues(Recruits);
            for (var i = 0; i < translations.Length; i++)
            {
                ref var unit = ref units[next];
                var position = translations[i].Value;
                unit.Position = new Vector2(position.X, position.Z);
                unit.Radius = colliders[i].Radius;
                unit.FlatIndex = next;
                unit.Team = team;
                unit.Locked = recruits[i].LockedToTime > Time;
                if (unit.Radius > maxRadius)
                {
                    maxRadius = unit.Radius;
                }

                next++;
            }
        }

        Grid.Build(maxRadius);
    }
}
