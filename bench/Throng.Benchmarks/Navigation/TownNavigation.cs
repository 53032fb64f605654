using Throng.Engine.Navigation;
using Throng.Game.World;

namespace Throng.Benchmarks.Navigation;

/// <summary>The shipped town and its mesh, as every navigation benchmark uses them.</summary>
internal static class TownNavigation
{
    public const float AgentRadius = 0.5f;

    public static TownLayout Layout() =>
        TownLayoutLoader.LoadTown() ?? throw new InvalidOperationException("The town layout did not load.");

    public static NavMesh Mesh() => NavMeshBuilder.Build(Layout().ToNavMeshInput(AgentRadius));
}
