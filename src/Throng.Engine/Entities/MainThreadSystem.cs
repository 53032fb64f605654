namespace Throng.Engine.Entities;

/// <summary>
/// A system that works on the main thread. Before its update it completes the world's job
/// dependency, so it may read, write and change structure freely. Commands recorded on
/// <see cref="DeferredCommands"/> during the update are played back when the update ends.
/// </summary>
public abstract class MainThreadSystem : EntitySystem
{
    private CommandBuffer _deferredCommands;

    /// <summary>The deferred buffer: for changes that must not disturb the chunks being walked.</summary>
    protected CommandBuffer DeferredCommands => _deferredCommands;

    public sealed override void Update()
    {
        if (!ShouldRun())
        {
            return;
        }

        World.CompleteDependency();
        if (!_deferredCommands.IsCreated)
        {
            _deferredCommands = new CommandBuffer();
        }

        try
        {
            OnUpdate();
            _deferredCommands.Playback(EntityManager);
        }
        finally
        {
            _deferredCommands.Clear();
        }
    }

    protected abstract void OnUpdate();

    internal override void ReleaseInternals()
    {
        _deferredCommands.Dispose();
        _deferredCommands = default;
    }
}
