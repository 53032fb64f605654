namespace Throng.Engine.Jobs;

/// <summary>
/// A lock word that lives inside a container's unmanaged header, where a managed lock object
/// cannot. Held only for a handful of instructions, so spinning beats sleeping.
/// </summary>
internal static class SpinLock32
{
    public static void Enter(ref int word)
    {
        var spinner = default(SpinWait);
        while (Interlocked.CompareExchange(ref word, 1, 0) != 0)
        {
            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    public static void Exit(ref int word) => Volatile.Write(ref word, 0);
}
