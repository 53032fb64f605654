using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Game.World;

public sealed partial class WorldGenerator
{
    public const string ExportedMeshName = "ExportedNavMesh";

    private const int AgentTypeId = 0;
    private const int WalkableAreaMask = 1;
    private const float BonusSpread = 5f;

    private static readonly Vector3 _bonusSearchBox = new(5f, 5f, 5f);
    private static readonly Vector3 _mapSearchBox = new(1000f, 1000f, 1000f);

    private bool _useFakeRandom;
    private Vector2 _randomResult;
    private bool _hasQuery;
    private NavMesh? _query;
    private NavMeshTriangulation? _mesh;
    private NavMeshBounds _meshBounds;

    public Vector2 GetRandomPoint()
    {
        var point = GetRandomPoint3D();
        return new Vector2(point.X, point.Z);
    }

    public Vector3 GetRandomPoint3D()
    {
        if (_useFakeRandom)
        {
            var near = _randomResult + (Random.insideUnitCircle * BonusSpread);
            return MapToNavMesh(new Vector3(near.X, 0f, near.Y), _bonusSearchBox);
        }

        if (_mesh == null)
        {
            var source = NavMeshSurface.ActiveMesh;
            if (source == null)
            {
                return Vector3.Zero;
            }

            // Only the bounding box is needed, and it is worth computing once per scene.
            _mesh = source.CalculateTriangulation(ExportedMeshName);
            _meshBounds = _mesh.Bounds;
        }

        var x = Random.Range(_meshBounds.Min.X, _meshBounds.Max.X);
        var z = Random.Range(_meshBounds.Min.Z, _meshBounds.Max.Z);
        return MapToNavMesh(new Vector3(x, 0f, z), _mapSearchBox);
    }

    public Vector3 PositionOnMap(Vector3 point) => MapToNavMesh(point, _mapSearchBox);

    /// <summary>A miss gives the point back unchanged, as the mesh query answers it.</summary>
    private Vector3 MapToNavMesh(Vector3 point, Vector3 halfExtents)
    {
        var query = Query();
        return query == null ? point : query.FindNearestPoint(point, halfExtents, AgentTypeId, WalkableAreaMask).Position;
    }

    private void ReleaseQuery()
    {
        _query = null;
        _hasQuery = false;
    }

    // The engine keeps one mesh per loaded scene rather than one navigation world for the
    // process, so the query follows the active mesh when a new scene replaces it.
    private NavMesh? Query()
    {
        var active = NavMeshSurface.ActiveMesh;
        if (!_hasQuery || !ReferenceEquals(_query, active))
        {
            _query = active;
            _hasQuery = active != null;
        }

        return _query;
    }
}
