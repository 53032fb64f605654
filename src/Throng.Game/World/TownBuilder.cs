/*
 * Builds the scene in one pass over a TownLayout: map coordinates (x, y) become world (x, z), and
 * world y is height. Build defines the tags, makes one set of materials, then hangs the ground,
 * areas, houses, props and spawn points under the map object. Child creates and parents each
 * object, Place or Patch sets its transform, and Draw adds its renderer. The navigation surface
 * gets its input from the same layout, so drawn houses and walking obstacles agree.
 */
using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;

namespace Throng.Game.World;

/// <summary>
/// Turns a town layout into scene objects: the map zone that units live under, the ground,
/// the houses and props, the spawn points and the navigation surface baked from the same data.
/// </summary>
public static class TownBuilder
{
    public const string MapZoneTag = "MapZone";
    public const string SpawnPointTag = "SpawnPoint";

    public static TownObjects Build(TownLayout layout)
    {
        // Runs before the first tag is assigned below, so both names are registered by then.
        DefineTags();
        var materials = new TownMaterials();
        var map = new GameObject("Map") { tag = MapZoneTag };
        var ground = Child("Ground", map.transform);
        // Centre and size both come from the zone's edges: a zone from -80 to 80 gives centre 0
        // and scale 160.
        ground.transform.position = new Vector3((layout.MinX + layout.MaxX) * 0.5f, 0f, (layout.MinY + layout.MaxY) * 0.5f);
        ground.transform.localScale = new Vector3(layout.MaxX - layout.MinX, 1f, layout.MaxY - layout.MinY);
        Draw(ground, MeshDescription.Ground, materials.Ground, castShadows: false);

        var areas = Child("Areas", map.transform);
        foreach (var plaza in layout.Plazas)
        {
            // Raised slightly above the ground at height 0, since coplanar surfaces would flicker;
            // parks get 0.02, so they show over a plaza where the two overlap.
            Patch(areas.transform, plaza, materials.Plaza, 0.01f);
        }

        foreach (var park in layout.Parks)
        {
            Patch(areas.transform, park, materials.Park, 0.02f);
        }

        var houses = Child("Houses", map.transform);
        for (var i = 0; i < layout.Houses.Count; i++)
        {
            var house = Child($"House_{i}", houses.transform);
            Place(house, layout.Houses[i]);
            Draw(house, MeshDescription.Box, materials.House, castShadows: true);
        }

        var props = Child("Props", map.transform);
        for (var i = 0; i < layout.Props.Count; i++)
        {
            var prop = Child($"Prop_{i}", props.transform);
            Place(prop, layout.Props[i]);
            Draw(prop, MeshDescription.Sphere, materials.Prop, castShadows: true);
        }

        var spawnPoints = Child("SpawnPoints", map.transform);
        for (var i = 0; i < layout.SpawnPoints.Count; i++)
        {
            var point = Child($"SpawnPoint_{i}", spawnPoints.transform);
            point.tag = SpawnPointTag;
            point.transform.position = new Vector3(layout.SpawnPoints[i].X, 0f, layout.SpawnPoints[i].Y);
        }

        // A root object outside the map's hierarchy, so removing the map alone leaves it; the
        // result carries both.
        var surface = new GameObject("NavMeshSurface").AddComponent<NavMeshSurface>();
        // Units and leaders keep their centres a unit's body away from walls and house fronts.
        surface.BuildInput = layout.ToNavMeshInput(UnitsContent.Settings.Radius);
        return new TownObjects(map, surface);
    }

    public static void DefineTags()
    {
        TagManager.AddTag(MapZoneTag);
        TagManager.AddTag(SpawnPointTag);
    }

    private static GameObject Child(string name, Transform parent)
    {
        var child = new GameObject(name);
        // The child takes its default transform relative to the parent instead of keeping its
        // world placement.
        child.transform.SetParent(parent, worldPositionStays: false);
        return child;
    }

    private static void Patch(Transform parent, TownArea area, Material material, float height)
    {
        var patch = Child(area.Name, parent);
        patch.transform.position = new Vector3(area.X, height, area.Y);
        patch.transform.localScale = new Vector3(area.Width, 1f, area.Depth);
        Draw(patch, MeshDescription.Quad, material, castShadows: false);
    }

    private static void Draw(GameObject gameObject, MeshDescription mesh, Material material, bool castShadows)
    {
        var renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        renderer.castShadows = castShadows;
    }

    private static void Place(GameObject gameObject, TownFootprint footprint)
    {
        // Lifted by half the height so the base rests on the ground: a 10-high house has its
        // centre at 5.
        gameObject.transform.position = new Vector3(footprint.X, footprint.Height * 0.5f, footprint.Y);
        // Negated because a positive turn about world y runs from z towards x, opposite to the
        // map's x-towards-y angle. ToNavMeshInput passes the angle unnegated, so changing one sign
        // alone would separate walls from obstacles.
        gameObject.transform.rotation = QuaternionAngles.Euler(0f, -footprint.Angle, 0f);
        gameObject.transform.localScale = new Vector3(footprint.Width, footprint.Height, footprint.Depth);
    }
}
