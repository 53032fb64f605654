/*
 * Carries out the teardown of game objects and single components. A game object is deactivated
 * first, then its whole subtree is marked destroyed and given its destroy callbacks, parents
 * before children, and last its top is unlinked from its parent or scene. A single component is
 * disabled, loses its routines, gets its callback and leaves its owner's list.
 */
namespace Throng.Engine.Scenes;

internal static partial class SceneRuntime
{
    private static void TearDownGameObject(GameObject gameObject)
    {
        // A queued object may already have gone down with its parent.
        if (gameObject.IsDestroyed)
        {
            return;
        }

        if (gameObject.activeInHierarchy)
        {
            DeactivateSubtree(gameObject);
        }

        DestroyComponents(gameObject);
        var parent = gameObject.transform.parent;
        if (parent != null)
        {
            parent.Children.Remove(gameObject.transform);
        }
        else
        {
            gameObject.scene.RemoveRoot(gameObject);
        }
    }

    private static void DestroyComponents(GameObject gameObject)
    {
        gameObject.IsDestroyed = true;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Behaviour behaviour)
            {
                RoutineRunner.StopAll(behaviour);
            }

            // Marked before the callback, so a Destroy of the component from its own OnDestroy
            // returns early. A component that never awoke is marked without a callback.
            if (component.Awoken && !component.IsDestroyed)
            {
                component.IsDestroyed = true;
                SafeDestroyCallback(component);
            }

            component.IsDestroyed = true;
        }

        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyComponents(children[i].gameObject);
        }
    }

    private static void TearDownComponent(Component component)
    {
        var owner = component.gameObject;
        if (component is Behaviour behaviour)
        {
            // OnDisable runs only as the partner of an earlier OnEnable.
            if (behaviour.OnEnableCalled)
            {
                Disable(behaviour);
            }

            RoutineRunner.StopAll(behaviour);
        }

        if (component.Awoken)
        {
            SafeDestroyCallback(component);
        }

        component.IsDestroyed = true;
        owner.Components.Remove(component);
    }

    private static void SafeDestroyCallback(Component component)
    {
        if (component is Behaviour behaviour)
        {
            Invoke(behaviour, BehaviourPhase.OnDestroy);
        }
        else
        {
            component.InvokeDestroy();
        }
    }
}
