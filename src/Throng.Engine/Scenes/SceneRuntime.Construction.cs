namespace Throng.Engine.Scenes;

internal static partial class SceneRuntime
{
    /// <summary>Defers waking of everything created until the returned scope ends.</summary>
    public static ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return default;
    }

    public static void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Objects created while building wake in creation order, all before any of them starts.
        for (var i = 0; i < _pendingWake.Count; i++)
        {
            var gameObject = _pendingWake[i];
            gameObject.PendingWake = false;
            if (!gameObject.IsDestroyed && gameObject.activeInHierarchy)
            {
                ActivateComponents(gameObject);
            }
        }

        _pendingWake.Clear();
    }

    public static void OnCreated(GameObject gameObject)
    {
        if (IsConstructing)
        {
            gameObject.PendingWake = true;
            _pendingWake.Add(gameObject);
        }
    }

    /// <summary>Ends a construction scope; a struct so opening one allocates nothing.</summary>
    public readonly struct ConstructionScope : IDisposable
    {
        public void Dispose() => EndConstruction();
    }
}
