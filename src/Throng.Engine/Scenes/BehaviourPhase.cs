/*
 * Gives Behaviour's lifecycle callbacks values from Awake = 0 to OnDestroy = 7.
 */
namespace Throng.Engine.Scenes;

internal enum BehaviourPhase
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
