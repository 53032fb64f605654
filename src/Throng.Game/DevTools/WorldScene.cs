using System.Numerics;
using Throng.Engine;
using Throng.Engine.Rendering;
using Throng.Game.Content.Scenes;
using Throng.Game.World;

namespace Throng.Game.DevTools;

/// <summary>
/// The developer scene "world": the city with its navigation data and a free camera over it,
/// and no match. Population is added by whoever owns the units.
/// </summary>
public static class WorldScene
{
    public const string Name = "world";

    static WorldScene() => StaticState.RegisterReset(Reset);

    /// <summary>Things the scene adds after the city is built (the units and their pools).</summary>
    public static event Action<CityObjects>? Populate;

    public static void Build(Scene scene)
    {
        var layout = CityLayoutLoader.LoadCity();
        if (layout == null)
        {
            Log.Error("WorldScene::Build() the city layout could not be loaded");
            return;
        }

        var city = CityBuilder.Build(layout);
        AddCameraAndLight(new Vector3((layout.MinX + layout.MaxX) * 0.5f, 0f, (layout.MinY + layout.MaxY) * 0.5f));
        Populate?.Invoke(city);
    }

    public static void Reset() => Populate = null;

    private static void AddCameraAndLight(Vector3 centre)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().farClipPlane = 600f;
        cameraObject.AddComponent<FreeCamera>();
        cameraObject.transform.position = centre + new Vector3(0f, 95f, -95f);
        cameraObject.transform.LookAt(centre);

        var light = new GameObject("Sun").AddComponent<Light>();
        light.transform.rotation = QuaternionAngles.Euler(50f, 30f, 0f);
    }
}
