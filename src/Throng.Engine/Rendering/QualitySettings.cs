/*
 * Keeps a list of quality levels and the index of the active one in static state. Selection by
 * name resolves to an index and goes through SetQualityLevel(int), the one place that raises
 * activeQualityChanged. Configure and Reset swap the list and index silently, so code that caches
 * the level must read current again after them.
 */
namespace Throng.Engine.Rendering;

/// <summary>The named rendering configurations and which one is active.</summary>
public static class QualitySettings
{
    private static readonly QualityLevel[] _defaultLevels =
    [
        new("Low", shadows: false, antiAliasing: 0, renderScale: 0.75f, drawDistance: 120f),
        new("High", shadows: true, antiAliasing: 4, renderScale: 1f, drawDistance: 300f),
    ];

    private static QualityLevel[] _levels = _defaultLevels;
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below _defaultLevels.
    /// </summary>
    private static int _current = _defaultLevels.Length - 1;

    static QualitySettings() => StaticState.RegisterReset(Reset);

    /// <summary>Raised with the previous and the new level index when the level changes.</summary>
    public static event Action<int, int>? activeQualityChanged;

    public static IReadOnlyList<QualityLevel> levels => _levels;

    public static int count => _levels.Length;

    public static QualityLevel current => _levels[_current];

    public static int GetQualityLevel() => _current;

    /// <summary>
    /// Compares names exactly, including case; with duplicates the first one wins, and -1 means no
    /// match.
    /// </summary>
    public static int IndexOf(string levelName)
    {
        for (var i = 0; i < _levels.Length; i++)
        {
            if (_levels[i].name == levelName)
            {
                return i;
            }
        }

        return -1;
    }

    public static void SetQualityLevel(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _levels.Length);
        if (index == _current)
        {
            return;
        }

        var previous = _current;
        // Assigned before the event is raised, so handlers that read current already see the new
        // level.
        _current = index;
        activeQualityChanged?.Invoke(previous, index);
    }

    public static void SetQualityLevel(string levelName)
    {
        var index = IndexOf(levelName);
        if (index < 0)
        {
            throw new ArgumentException($"No quality level \"{levelName}\".", nameof(levelName));
        }

        SetQualityLevel(index);
    }

    /// <summary>Replaces the levels (from content); the highest becomes active, without raising the event.</summary>
    public static void Configure(IReadOnlyList<QualityLevel> newLevels)
    {
        // An empty list would leave _current at -1 and make current throw.
        ArgumentOutOfRangeException.ThrowIfZero(newLevels.Count);
        // Copies the list, so later changes to the caller's collection do not reach the levels;
        // three levels make index 2 active.
        _levels = [.. newLevels];
        _current = _levels.Length - 1;
    }

    public static void Reset()
    {
        _levels = _defaultLevels;
        _current = _defaultLevels.Length - 1;
        // Drops every subscriber, so listeners must subscribe again after a reset.
        activeQualityChanged = null;
    }
}
