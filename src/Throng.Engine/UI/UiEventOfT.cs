/*
 * Keeps listeners in a list and calls them in the order added.
 */
namespace Throng.Engine.UI;

/// <summary>A list of listeners taking the control's new value; invoking allocates nothing.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // The count taken here keeps listeners added during the call waiting; the second bound
        // stops the index overrunning a list that shrinks.
        var count = _listeners.Count;
        for (var i = 0; i < count && i < _listeners.Count; i++)
        {
            _listeners[i](value);
        }
    }
}
