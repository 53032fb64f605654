/*
 * Runs the wake, enable and disable callbacks when a component is added or an object's effective
 * active state changes. Both entry points leave pending objects alone, then walk components before
 * children. Callbacks may change the tree during a walk, so the loops use indexes and check the
 * state again.
 */
namespace Throng.Engine.Scenes;

internal static partial class SceneRuntime
{
    public static void OnComponentAdded(Component component)
    {
        var owner = component.gameObject;
        if (!owner.PendingWake && owner.activeInHierarchy)
        {
            ActivateComponents(owner);
        }
    }

    public static void OnActiveChanged(GameObject gameObject, bool wasActive)
    {
        var isActive = gameObject.activeInHierarchy;
        // Under an inactive parent, flipping the child's own flag changes nothing effective, so no
        // callback is due.
        if (wasActive == isActive || gameObject.PendingWake)
        {
            return;
        }

        if (isActive)
        {
            ActivateSubtree(gameObject);
        }
        else
        {
            DeactivateSubtree(gameObject);
        }
    }

    private static void ActivateSubtree(GameObject gameObject)
    {
        ActivateComponents(gameObject);
        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // Tested for each child, since a callback may have switched the parent off meanwhile.
            if (child.activeSelf && gameObject.activeInHierarchy)
            {
                ActivateSubtree(child);
            }
        }
    }

    private static void ActivateComponents(GameObject gameObject)
    {
        var components = gameObject.Components;
        // The count is read on each turn, so components added by an Awake are reached too.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (!component.Awoken)
            {
                // Set before the call: an Awake that adds a component re-enters this method, and
                // would otherwise run again.
                component.Awoken = true;
                if (component is Behaviour awaking)
                {
                    Invoke(awaking, BehaviourPhase.Awake);
                }
                else
                {
                    component.InvokeAwake();
                }
            }

            // Awake may have deactivated the object; the remaining components then wait for the
            // next activation.
            if (!gameObject.activeInHierarchy)
            {
                return;
            }

            if (component is Behaviour { enabled: true, OnEnableCalled: false } behaviour)
            {
                Enable(behaviour);
            }
        }
    }

    private static void DeactivateSubtree(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { OnEnableCalled: true } behaviour)
            {
                Disable(behaviour);
                RoutineRunner.StopAll(behaviour);
            }
        }

        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // Children that are off themselves were already inactive, so their branch is skipped.
            if (child.activeSelf)
            {
                DeactivateSubtree(child);
            }
        }
    }
}
