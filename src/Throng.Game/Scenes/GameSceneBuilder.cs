using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using Throng.Game.Combat.Bullets;
using Throng.Game.Combat.Weapons;
using Throng.Game.Hud;
using Throng.Game.Match;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Scenes;

/// <summary>
/// Build index 2: the town, the interface root the results open under, the unit and bullet
/// pools, the aiming line, the camera that follows the main player and the component that
/// starts the match.
/// </summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var layout = TownLayoutLoader.LoadTown();
        if (layout == null)
        {
            Log.Error("GameSceneBuilder::Build() the town layout could not be loaded");
            return;
        }

        var settings = GameSceneContent.Settings;
        GameEntityWorld.Ensure();
        TownBuilder.Build(layout);
        AddRootUI();
        AddPool(WorldGenerator.UnitId, UnitTemplate.Create(), settings.MinionsPool);
        AddPool(GameScene.BulletPoolKey, BulletTemplate(WeaponsContent.Pack.Bullet), settings.BulletPool);
        AddAimLine(settings.AimLineWidth);
        AddCameraAndLight(new Vector3((layout.MinX + layout.MaxX) * 0.5f, 0f, (layout.MinY + layout.MaxY) * 0.5f));
        new GameObject(nameof(GameScene)).AddComponent<GameScene>();
    }

    private static void AddRootUI()
    {
        TagManager.AddTag(ResultsTemplate.RootUITag);
        var root = new GameObject("RootUI") { tag = ResultsTemplate.RootUITag };
        root.AddComponent<Canvas>();
        root.AddComponent<EventSystem>();
        HudTemplate.Build(root.transform, HudContent.Settings);
    }

    private static void AddPool(string id, Prefab template, int size)
    {
        var poolObject = new GameObject(id + "_Pool");

        // Kept inactive while it is set up, so the pool registers with its template and stock.
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<PoolGameObjects>();
        pool.Setup(id, template, size);
        pool.FillPool();
        poolObject.SetActive(true);
    }

    // The body takes its team's colour from the bullet when it is fired; the white here is only
    // the material the team copies start from.
    internal static Prefab BulletTemplate(BulletSettings settings)
    {
        var material = new Material(Shader.Find("Lit"), GameScene.BulletPoolKey) { color = Color.white };
        return new Prefab(GameScene.BulletPoolKey, () =>
        {
            var bullet = new GameObject(GameScene.BulletPoolKey);
            bullet.SetActive(false);
            var renderer = bullet.AddComponent<MeshRenderer>();
            renderer.mesh = GameMeshes.Bullet;
            renderer.sharedMaterial = material;
            var trail = bullet.AddComponent<TrailRenderer>();
            trail.time = settings.TrailTime;
            trail.startWidth = settings.TrailWidth;
            trail.endWidth = 0f;
            bullet.AddComponent<FastConvertToEntity>().ConversionTag = GameScene.BulletPoolKey;
            bullet.AddComponent<Bullet>().ColliderRadius = settings.ColliderRadius;
            return bullet;
        });
    }

    private static void AddAimLine(float width)
    {
        var line = new GameObject("AimLine").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = width;
        line.endWidth = width;
        line.enabled = false;
    }

    private static void AddCameraAndLight(Vector3 centre)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().farClipPlane = 600f;
        cameraObject.transform.position = centre + new Vector3(0f, 60f, -45f);
        cameraObject.transform.LookAt(centre);
        cameraObject.AddComponent<FollowCamera>();
        HudTemplate.AddPlayerVisible(cameraObject, HudContent.Settings);

        var light = new GameObject("Sun").AddComponent<Light>();
        light.transform.rotation = QuaternionAngles.Euler(50f, 30f, 0f);
    }
}
