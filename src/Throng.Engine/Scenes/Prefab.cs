namespace Throng.Engine.Scenes;

/// <summary>
/// A named template: a factory that builds a fresh object tree each time. The tree wakes only
/// when the factory has finished, so the factory can set every field first, as a saved
/// template would have them.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        using (SceneRuntime.BeginConstruction())
        {
            var root = _build();
            root.name = name;
            if (parent != null)
            {
                root.transform.SetParent(parent, worldPositionStays: false);
            }

            return root;
        }
    }

    /// <summary>
    /// Whether the template's root carries a <typeparamref name="T"/>. The tree is built for the
    /// look and torn down before it wakes, so no behaviour of it ever runs.
    /// </summary>
    public bool HasRootComponent<T>()
        where T : class
    {
        using (SceneRuntime.BeginConstruction())
        {
            var root = _build();
            var found = root.GetComponent<T>() != null;
            SceneRuntime.Destroy(root, immediate: true);
            return found;
        }
    }

    public override string ToString() => name;
}
