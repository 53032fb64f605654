/*
 * Build makes the tagged map object first, hangs the ground, houses, props and spawn points under
 * it as children, and returns it with the navigation surface. Layout X and Y become world X and Z,
 * leaving world Y for height. The objects get transforms and tags here but no renderers. The
 * surface's input comes from the layout itself, so moving a placed object afterwards does not
 * change it.
 */
using System.Numerics;
using Throng.Engine;
using Throng.Engine.Navigation;
using Throng.Game.World;

namespace Throng.Game.Content.Scenes;

/// <summary>
/// Turns a city layout into scene objects: the map zone that units live under, the ground,
/// the houses and props, the spawn points and the navigation surface baked from the same data.
/// </summary>
public static class CityBuilder
{
    public const string MapZoneTag = "MapZone";
    public const string SpawnPointTag = "SpawnPoint";

    /// <summary>Units and leaders keep their centres this far from walls and house fronts.</summary>
    public const float AgentRadius = 0.35f;

    public static CityObjects Build(CityLayout layout)
    {
        // Tags are registered before the map and the spawn points below are given them.
        DefineTags();
        var map = new GameObject("Map") { tag = MapZoneTag };
        var ground = Child("Ground", map.transform);
        // Midpoint of the bounds: MinX -50 and MaxX 70 give a centre of 10 and, on the next line,
        // a width of 120.
        ground.transform.position = new Vector3((layout.MinX + layout.MaxX) * 0.5f, 0f, (layout.MinY + layout.MaxY) * 0.5f);
        ground.transform.localScale = new Vector3(layout.MaxX - layout.MinX, 0.1f, layout.MaxY - layout.MinY);

        var houses = Child("Houses", map.transform);
        for (var i = 0; i < layout.Houses.Count; i++)
        {
            Place(Child($"House_{i}", houses.transform), layout.Houses[i]);
        }

        var props = Child("Props", map.transform);
        for (var i = 0; i < layout.Props.Count; i++)
        {
            Place(Child($"Prop_{i}", props.transform), layout.Props[i]);
        }

        var spawnPoints = Child("SpawnPoints", map.transform);
        for (var i = 0; i < layout.SpawnPoints.Count; i++)
        {
            var point = Child($"SpawnPoint_{i}", spawnPoints.transform);
            point.tag = SpawnPointTag;
            point.transform.position = new Vector3(layout.SpawnPoints[i].X, 0f, layout.SpawnPoints[i].Y);
        }

        var surface = new GameObject("NavMeshSurface").AddComponent<NavMeshSurface>();
        surface.BuildInput = layout.ToNavMeshInput(AgentRadius);
        return new CityObjects(map, surface);
    }

    public static void DefineTags()
    {
        TagManager.AddTag(MapZoneTag);
        TagManager.AddTag(SpawnPointTag);
    }

    private static GameObject Child(string name, Transform parent)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent, worldPositionStays: false);
        return child;
    }

    private static void Place(GameObject gameObject, CityFootprint footprint)
    {
        // Raised by half its height so that the footprint stands on y = 0: a height of 6 puts the
        // centre at 3.
        gameObject.transform.position = new Vector3(footprint.X, footprint.Height * 0.5f, footprint.Y);
        // The layout's angle runs opposite to the yaw, so 30 becomes -30.
        gameObject.transform.rotation = QuaternionAngles.Euler(0f, -footprint.Angle, 0f);
        gameObject.transform.localScale = new Vector3(footprint.Width, footprint.Height, footprint.Depth);
    }
}
