using System.Numerics;

namespace Throng.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// True when the straight segment from a point of polygon start to a point of polygon end
    /// stays on polygons of the mask the whole way (see <see cref="NavMeshView.IsStraightWalkable"/>).
    /// </summary>
    internal bool IsStraightWalkable(int start, Vector2 from, int end, Vector2 to, int areaMask) =>
        View.IsStraightWalkable(start, from, end, to, areaMask);
}
