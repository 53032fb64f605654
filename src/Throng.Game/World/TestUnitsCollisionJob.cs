using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Finds every contact of this frame's recruiters with the units of one chunk (the own chunk)
/// and adds one <see cref="CollisionResult"/> per contact. The touching pairs come from the
/// grid, so an invocation looks at the units near its own, not at every unit of the world; the
/// results are the same as testing every pair: a unit is pressed by every unit and leader of
/// another crowd at least as big as its own that reaches it, and by the first bullet of any
/// other team that reaches it, taken in chunk order.
/// </summary>
internal unsafe struct TestUnitsCollisionJob : IChunkJob
{
    public UnitGrid Grid;
    public NativeList<byte> UnitTeams;
    public NativeArray<int> TeamSizes;
    public NativeList<PlayerInfo> Players;
    public NativeList<EntityChunk> BulletChunks;
    public NativeList<byte> BulletTeams;
    public ComponentHandle<Translation> Translations;
    public ComponentHandle<ColliderComponent> Colliders;
    public NativeMultiValueHashMap<Entity, CollisionResult>.ParallelWriter CollisionResults;
    public NativeQueue<Entity>.ParallelWriter WaitDestroy;

    public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
    {
        var own = UnitTeams[chunkIndex];
        var ownSize = GetTeamForce(own);
        CompareUnits(chunk, firstEntityIndex, own, ownSize);
        ComparePlayers(chunk, firstEntityIndex, own, ownSize);
        CompareBullets(chunk, firstEntityIndex, own);
    }

    /// <summary>A team's size for the size rule: neutral units count as smaller than any crowd.</summary>
    private int GetTeamForce(byte team) => team < TeamSizes.Length ? TeamSizes[team] : -1;

    private bool Recruits(byte recruiter, byte own, int ownSize) =>
        recruiter < CollisionSystem.TeamSlots && recruiter != own && GetTeamForce(recruiter) >= ownSize;

    private void CompareUnits(EntityChunk chunk, int first, byte own, int ownSize)
    {
        var teams = 0;
        for (byte team = 0; team < CollisionSystem.TeamSlots; team++)
        {
            teams |= Recruits(team, own, ownSize) ? 1 << team : 0;
        }

        if (teams == 0)
        {
            return;
        }

        var entities = chunk.GetEntities();
        var units = Grid.Units.GetUnsafePtr() + first;
        var reach = Grid.UnitReach;
        for (var i = 0; i < entities.Length; i++)
        {
            ref var unit = ref units[i];
            if (unit.Locked)
            {
                continue;
            }

            var recruiters = new UnitRecruiters(CollisionResults, entities[i], unit.Position, teams);
            Grid.Scan(unit.Position, reach, ref recruiters);
        }
    }

    private void ComparePlayers(EntityChunk chunk, int first, byte own, int ownSize)
    {
        for (var p = 0; p < Players.Length; p++)
        {
            var player = Players[p];
            if (!Recruits(player.Team, own, ownSize))
            {
                continue;
            }

            var targets = new PlayerTargets(CollisionResults, chunk, first, player);
            Grid.Scan(player.Position, UnitGrid.ReachOf(player.ColliderRadius), ref targets);
        }
    }

    private void CompareBullets(EntityChunk chunk, int first, byte own)
    {
        for (var b = 0; b < BulletChunks.Length; b++)
        {
            var team = BulletTeams[b];
            if (team >= CollisionSystem.TeamSlots || team == own)
            {
                continue;
            }

            var bullets = BulletChunks[b];
            var bulletEntities = bullets.GetEntities();
            var translations = bullets.GetValues(Translations);
            var colliders = bullets.GetValues(Colliders);
            for (var i = 0; i < bulletEntities.Length; i++)
            {
                var position = new Vector2(translations[i].Value.X, translations[i].Value.Z);
                var radius = colliders[i].Radius;
                var target = new FirstTarget(first, chunk.Count, position, radius);
                Grid.Scan(position, UnitGrid.ReachOf(radius), ref target);
                if (target.Found)
                {
                    CollisionResults.Add(chunk.GetEntities()[target.Index], new CollisionResult(team, CollisionSystem.BulletRecrouteForce));
                    WaitDestroy.Enqueue(bulletEntities[i]);
                }
            }
        }
    }

    private static float DistanceSquared(Vector2 a, Vector2 b)
    {
        var dx = a.X - b.X;
        var dz = a.Y - b.Y;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>The recruiting units that reach one unit, each adding a result.</summary>
    private readonly struct UnitRecruiters : IGridVisitor
    {
        private readonly NativeMultiValueHashMap<Entity, CollisionResult>.ParallelWriter _results;
        private readonly Entity _target;
        private readonly Vector2 _position;
        private readonly int _teams;

        public UnitRecruiters(NativeMultiValueHashMap<Entity, CollisionResult>.ParallelWriter results, Entity target, Vector2 position, int teams)
        {
            _results = results;
            _target = target;
            _position = position;
            _teams = teams;
        }

        public void Visit(in GridUnit unit)
        {
            // The recruiter's own radius decides, so a unit with a longer reach presses from farther.
            if (unit.Team < CollisionSystem.TeamSlots && (_teams & (1 << unit.Team)) != 0 &&
                DistanceSquared(unit.Position, _position) <= unit.Radius)
            {
                _results.Add(_target, new CollisionResult(unit.Team, CollisionSystem.UnitRecrouteForce));
            }
        }
    }

    /// <summary>The unlocked units of the own chunk within one leader's reach, each adding a result.</summary>
    private readonly struct PlayerTargets : IGridVisitor
    {
        private readonly NativeMultiValueHashMap<Entity, CollisionResult>.ParallelWriter _results;
        private readonly EntityChunk _chunk;
        private readonly int _first;
        private readonly int _end;
        private readonly PlayerInfo _player;

        public PlayerTargets(NativeMultiValueHashMap<Entity, CollisionResult>.ParallelWriter results, EntityChunk chunk, int first, PlayerInfo player)
        {
            _results = results;
            _chunk = chunk;
            _first = first;
            _end = first + chunk.Count;
            _player = player;
        }

        public void Visit(in GridUnit unit)
        {
            if (unit.FlatIndex >= _first && unit.FlatIndex < _end && !unit.Locked &&
                DistanceSquared(unit.Position, _player.Position) <= _player.ColliderRadius)
            {
                var target = _chunk.GetEntities()[unit.FlatIndex - _first];
                _results.Add(target, new CollisionResult(_player.Team, CollisionSystem.PlayerRecrouteForce));
            }
        }
    }

    /// <summary>The unlocked unit of the own chunk that comes first in chunk order among those one bullet reaches.</summary>
    private struct FirstTarget : IGridVisitor
    {
        private readonly int _first;
        private readonly int _end;
        private readonly Vector2 _position;
        private readonly float _radius;
        private int _flatIndex;

        public FirstTarget(int first, int count, Vector2 position, float radius)
        {
            _first = first;
            _end = first + count;
            _position = position;
            _radius = radius;
            _flatIndex = int.MaxValue;
        }

        public readonly bool Found => _flatIndex != int.MaxValue;

        /// <summary>The unit's index in the own chunk.</summary>
        public readonly int Index => _flatIndex - _first;

        public void Visit(in GridUnit unit)
        {
            if (unit.FlatIndex < _flatIndex && unit.FlatIndex >= _first && unit.FlatIndex < _end && !unit.Locked &&
                DistanceSquared(unit.Position, _position) <= _radius)
            {
                _flatIndex = unit.FlatIndex;
            }
        }
    }
}
