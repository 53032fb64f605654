/*
 * Keeps one ordered callback list per frame stage. Register and Unregister edit those lists, and
 * the frame loop calls Run with each stage in turn, so the order between stages comes from the
 * caller and only the order within a stage is decided here.
 */
namespace Throng.Engine.Timing;

/// <summary>
/// Callbacks that run at fixed stages of every frame. Lower order runs first; equal orders run
/// in registration order. Main thread only.
/// </summary>
public static class PlayerLoop
{
    /// <summary>
    /// Indexed by the enum's numeric value, so FrameStage must stay numbered from 0 without gaps.
    /// </summary>
    private static readonly List<Entry>[] _stages = CreateStages();

    static PlayerLoop() => StaticState.RegisterReset(Reset);

    public static void Register(FrameStage stage, Action callback, int order = 0)
    {
        var list = _stages[(int)stage];
        var index = list.Count;
        // Walks back only past strictly greater orders: with orders 0, 0, 5, a new 0 goes in at
        // index 2, after its equals.
        while (index > 0 && list[index - 1].Order > order)
        {
            index--;
        }

        list.Insert(index, new Entry(callback, order));
    }

    public static void Unregister(FrameStage stage, Action callback)
    {
        var list = _stages[(int)stage];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Callback == callback)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    public static void Run(FrameStage stage)
    {
        var list = _stages[(int)stage];
        // Count is read again each turn, so a callback appended to this stage during the run still
        // runs in it.
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Callback();
        }
    }

    public static void Reset()
    {
        foreach (var list in _stages)
        {
            list.Clear();
        }
    }

    private static List<Entry>[] CreateStages()
    {
        var stages = new List<Entry>[Enum.GetValues<FrameStage>().Length];
        for (var i = 0; i < stages.Length; i++)
        {
            stages[i] = [];
        }

        return stages;
    }

    private readonly record struct Entry(Action Callback, int Order);
}
