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

    public override string ToString() => name;
}
