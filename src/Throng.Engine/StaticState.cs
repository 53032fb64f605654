namespace Throng.Engine;

/// <summary>
/// The one place every process-wide registry hangs its reset hook, so a test (or a fresh
/// headless run inside the same process) starts from a clean slate.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> _resets = [];
    private static readonly object _lock = new();

    public static void RegisterReset(Action reset)
    {
        lock (_lock)
        {
            if (!_resets.Contains(reset))
            {
                _resets.Add(reset);
            }
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (_lock)
        {
            resets = _resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
