using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// A fixed number of path searches over one mesh, each with its own buffers sized to the mesh,
/// kept in pinned memory so jobs can carry a pointer to them: one search per worker runs at once.
/// The pool owns the arrays; the searches live as long as it does.
/// </summary>
internal sealed unsafe class NavPathSearchPool
{
    private readonly List<Array> _memory = [];
    private readonly NavMeshPathSearch[] _searches;

    public NavPathSearchPool(NavMesh mesh, int count)
    {
        var view = mesh.View;
        var polygons = mesh.PolygonCount;
        _searches = NavPinnedArray.Allocate<NavMeshPathSearch>(Math.Max(1, count));
        for (var i = 0; i < _searches.Length; i++)
        {
            var memory = new NavPathSearchMemory
            {
                Cost = Allocate<float>(polygons),
                Parent = Allocate<int>(polygons),
                ParentLink = Allocate<int>(polygons),
                Funnel = Allocate<NavSearchFunnel>(polygons),
                Stamp = Allocate<int>(polygons),
                Closed = Allocate<bool>(polygons),
                Corridor = Allocate<int>(polygons),
                Lefts = Allocate<Vector2>(polygons + 2),
                Rights = Allocate<Vector2>(polygons + 2),
                Corners = Allocate<Vector2>(polygons + 2),
                HeapItems = Allocate<int>(polygons),
                HeapKeys = Allocate<float>(polygons),
                HeapSlots = Allocate<int>(polygons),
            };
            new Span<int>(memory.HeapSlots, polygons).Fill(-1);
            _searches[i] = new NavMeshPathSearch(view, polygons, memory);
        }
    }

    public int Count => _searches.Length;

    public NavMeshPathSearch* Searches => NavPinnedArray.Pointer(_searches);

    public ref NavMeshPathSearch this[int index] => ref _searches[index];

    private T* Allocate<T>(int length)
        where T : unmanaged
    {
        var array = NavPinnedArray.Allocate<T>(Math.Max(1, length));
        _memory.Add(array);
        return NavPinnedArray.Pointer(array);
    }
}
