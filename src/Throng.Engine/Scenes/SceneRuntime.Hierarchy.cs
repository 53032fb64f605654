/*
 * Brings scene membership, root lists and active state up to date after a transform's parent has
 * changed.
 */
namespace Throng.Engine.Scenes;

internal static partial class SceneRuntime
{
    public static void OnParentChanged(GameObject gameObject, bool wasActive)
    {
        var parent = gameObject.transform.parent;
        var scene = parent?.gameObject.scene ?? gameObject.scene;
        // Must precede SetScene, which overwrites gameObject.scene and with it the way back to the
        // old scene's root list.
        gameObject.scene.RemoveRoot(gameObject);
        SetScene(gameObject.transform, scene);
        if (parent == null)
        {
            scene.AddRoot(gameObject);
        }

        OnActiveChanged(gameObject, wasActive);
    }

    private static void SetScene(Transform transform, Scene scene)
    {
        transform.gameObject.scene = scene;
        foreach (var child in transform.Children)
        {
            SetScene(child, scene);
        }
    }
}
