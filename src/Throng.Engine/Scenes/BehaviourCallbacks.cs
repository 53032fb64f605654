/*
 * Reflects over a behaviour type on its first request through For and caches the resulting flags
 * by type, so later instances skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Throng.Engine.Scenes;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> _byType = new();

    private BehaviourCallbacks(Type type)
    {
        HasUpdate = Overrides(type, nameof(Behaviour.Update));
        HasFixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Behaviour.LateUpdate));
    }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public static BehaviourCallbacks For(Type type) => _byType.GetOrAdd(type, static t => new BehaviourCallbacks(t));

    private static bool Overrides(Type type, string method)
    {
        // The empty parameter list selects the parameterless method, so an overload such as
        // Update(int) is not taken for the callback.
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too; only Behaviour's own
        // empty body gives false.
        return info != null && info.DeclaringType != typeof(Behaviour);
    }
}
