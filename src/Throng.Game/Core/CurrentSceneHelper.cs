
namespace Throng.Game.Core;

public static class CurrentSceneHelper
{
    /// <summary>The names from the root object down to this one, joined with "/".</summary>
    public static string GetPath(Transform transform)
    {
        var names = TmpList<string>.Get(8);
        for (var t = transform; t != null; t = t.parent)
        {
            names.Add(t.gameObject.name);
        }

        names.Reverse();
        var path = string.Join("/", names);
        TmpList<string>.Release(names);
        return path;
    }
}
