using Throng.Engine.Navigation;
using Throng.Game.World;

namespace Throng.Benchmarks.Navigation;

/// <summary>The shipped town and its mesh, as every navigation benchmark uses them.</summary>
internal static class TownNavigation
{
    /// <summary>The game's own unit body (Content/units.json), which the mesh keeps off walls.</summary>
    public static float AgentRadius => UnitsContent.Settings.Radius;

    public static TownLayout Layout() =>
        TownLayoutLoader.LoadTown() ?? throw new InvalidOperationException("The town layout did not load.");

    public static NavMesh Mesh() => NavMeshBuilder.Build(Layout().ToNavMeshInput(AgentRadius));
}
