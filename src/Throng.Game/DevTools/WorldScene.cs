using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Game.World;

namespace Throng.Game.DevTools;

/// <summary>
/// The developer scene "world": the town with its navigation data and a free camera over it,
/// and no match. Population is added by whoever owns the units.
/// </summary>
public static class WorldScene
{
    public const string Name = "world";

    static WorldScene() => StaticState.RegisterReset(Reset);

    /// <summary>Things the scene adds after the town is built (the units and their pools).</summary>
    public static event Action<TownObjects>? Populate;

    public static void Build(Scene scene)
    {
        var layout = TownLayoutLoader.LoadTown();
        if (layout == null)
        {
            Log.Error("WorldScene::Build() the town layout could not be loaded");
            return;
        }

        var town = TownBuilder.Build(layout);
        AddCameraAndLight(new Vector3((layout.MinX + layout.MaxX) * 0.5f, 0f, (layout.MinY + layout.MaxY) * 0.5f));
        Populate?.Invoke(town);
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
