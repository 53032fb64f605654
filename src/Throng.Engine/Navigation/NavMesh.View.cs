using System.Numerics;

namespace Throng.Engine.Navigation;

public sealed partial class NavMesh
{
    private object[]? _pinnedForJobs;
    private NavMeshView _view;

    /// <summary>The mesh as jobs read it. Pins copies of the mesh data on first use (main thread).</summary>
    internal unsafe NavMeshView View
    {
        get
        {
            if (_pinnedForJobs == null)
            {
                var vertices = NavPinnedArray.Copy<Vector2>(_vertices);
                var polygons = NavPinnedArray.Copy<NavPolygon>(_polygons);
                var links = NavPinnedArray.Copy<NavLink>(_links);
                _view = new NavMeshView(NavPinnedArray.Pointer(vertices), NavPinnedArray.Pointer(polygons), NavPinnedArray.Pointer(links));
                _pinnedForJobs = [vertices, polygons, links];
            }

            return _view;
        }
    }
}
