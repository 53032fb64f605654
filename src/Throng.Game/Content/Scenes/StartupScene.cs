using Throng.Engine;
using Throng.Game.Core;

namespace Throng.Game.Content.Scenes;

/// <summary>Build index 0: the object that builds the module registry when it wakes.</summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        var invoker = new GameObject(nameof(AppInvoker)).AddComponent<AppInvoker>();
        invoker.AppRecord = Resources.Load<App>(GameBootstrap.AppResource);
    }
}
