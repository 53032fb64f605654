using Throng.Game.Core;

namespace Throng.Game.World;

/// <summary>
/// Looks up a module that a run may legitimately lack (the developer world scene has no match),
/// without the registry's error line for a missing module.
/// </summary>
internal static class OptionalModule
{
    public static T? Find<T>()
        where T : class =>
        App.Modules.TryGetValue(typeof(T), out var module) ? module as T : null;
}
