
namespace Throng.Game.Core;

public static class MonoBehaviourHelper
{
    /// <summary>The first component of type T on the component's own object or any parent above it.</summary>
    public static T? GetComponentInParent<T>(Component component)
        where T : class
    {
        for (var t = component.transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
