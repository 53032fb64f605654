/*
 * Takes destruction requests and either carries them out at once or queues them until
 * ProcessDeferredDestroy runs. Both routes, and the clearing of a scene's roots, end in TearDown,
 * which picks the game object or component path by type. IsDestroyPending is set before either
 * route, so repeated requests for one object are dropped.
 */
namespace Throng.Engine.Scenes;

internal static partial class SceneRuntime
{
    public static void Destroy(EngineObject? obj, bool immediate)
    {
        // An immediate request for an object already queued does nothing here; the queue still
        // tears it down later.
        if (obj == null || obj.IsDestroyPending || obj.IsDestroyed)
        {
            return;
        }

        if (obj is Transform)
        {
            Log.Error("Destroying a Transform is not allowed; destroy its game object instead.");
            return;
        }

        obj.IsDestroyPending = true;
        if (immediate)
        {
            TearDown(obj);
        }
        else
        {
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>Carries out the destruction asked for this frame, including any asked for while doing so.</summary>
    public static void ProcessDeferredDestroy()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            TearDown(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    /// <summary>Tears down a whole scene's roots at once (a scene load).</summary>
    public static void DestroyRootsNow(Scene scene)
    {
        // Copied because tearing down a root removes it from the scene's root list.
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                root.IsDestroyPending = true;
                TearDown(root);
            }
        }
    }

    private static void TearDown(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject gameObject:
                TearDownGameObject(gameObject);
                break;
            case Component component:
                TearDownComponent(component);
                break;
        }
    }
}
