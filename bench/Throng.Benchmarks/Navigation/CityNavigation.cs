using Throng.Engine.Navigation;
using Throng.Game.World;

namespace Throng.Benchmarks.Navigation;

/// <summary>The shipped city and its mesh, as every navigation benchmark uses them.</summary>
internal static class CityNavigation
{
    public const float AgentRadius = 0.5f;

    public static CityLayout Layout() =>
        CityLayoutLoader.LoadCity() ?? throw new InvalidOperationException("The city layout did not load.");

    public static NavMesh Mesh() => NavMeshBuilder.Build(Layout().ToNavMeshInput(AgentRadius));
}
