namespace Throng.Tests.Shared;

/// <summary>
/// Runs a test's own asynchronous plumbing (starting the server it talks to, seeding it) on a
/// pool thread and waits for it. With a host built, the test's thread is the game's main thread,
/// whose awaits come back only when a frame runs, so awaiting such work there would wait for a
/// frame that the waiting test never runs.
/// </summary>
public static class OffMainThread
{
    public static void Wait(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    public static T Wait<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();
}
