/*
 * Turns held keys into named axis values and button states. The bind methods fill two dictionaries
 * keyed by case-sensitive name and return the provider, so calls chain. The lookups read the
 * current Input.State on every call, and return false with a zero or up value for a name that was
 * never bound.
 */
namespace Throng.Engine.Input;

/// <summary>Axes from pairs of keys (negative, positive) and buttons from single keys.</summary>
public sealed class KeyboardProvider : IInputProvider
{
    private readonly Dictionary<string, List<(Key Negative, Key Positive)>> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Key>> _buttons = new(StringComparer.Ordinal);

    public KeyboardProvider BindAxis(string name, Key negative, Key positive)
    {
        // Binding a name again adds another pair beside the earlier ones.
        if (!_axes.TryGetValue(name, out var list))
        {
            _axes[name] = list = [];
        }

        list.Add((negative, positive));
        return this;
    }

    public KeyboardProvider BindButton(string name, Key key)
    {
        if (!_buttons.TryGetValue(name, out var list))
        {
            _buttons[name] = list = [];
        }

        list.Add(key);
        return this;
    }

    public bool TryGetAxis(string name, out float value)
    {
        value = 0f;
        if (!_axes.TryGetValue(name, out var pairs))
        {
            return false;
        }

        var state = Input.State;
        for (var i = 0; i < pairs.Count; i++)
        {
            if (state.GetKey(pairs[i].Negative))
            {
                value -= 1f;
            }

            if (state.GetKey(pairs[i].Positive))
            {
                value += 1f;
            }
        }

        // Two pairs pushed the same way sum to 2 and are cut to 1; opposite keys held together
        // cancel to 0.
        value = Mathf.Clamp(value, -1f, 1f);
        return true;
    }

    public bool TryGetButton(string name, out bool down)
    {
        down = false;
        if (!_buttons.TryGetValue(name, out var keys))
        {
            return false;
        }

        // Stops at the first key found down, so one held key is enough.
        for (var i = 0; i < keys.Count && !down; i++)
        {
            down = Input.State.GetKey(keys[i]);
        }

        return true;
    }
}
