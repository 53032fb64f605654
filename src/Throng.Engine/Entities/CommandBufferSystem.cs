using Throng.Engine.Jobs;

namespace Throng.Engine.Entities;

/// <summary>
/// Hands out command buffers and plays them back at its own update, in the order they were
/// created. Jobs that record into a buffer register as producers; the update completes them
/// (and the world's job dependency, since playback changes structure) before playing back.
/// </summary>
public abstract class CommandBufferSystem : EntitySystem
{
    private readonly List<CommandBuffer> _pending = [];
    private JobHandle _producers;

    public CommandBuffer CreateCommandBuffer()
    {
        var buffer = new CommandBuffer();
        _pending.Add(buffer);
        return buffer;
    }

    /// <summary>The buffers of this system are not played back before <paramref name="producer"/> has finished.</summary>
    public void AddProducer(JobHandle producer) => _producers = JobHandle.Combine(_producers, producer);

    public override void Update()
    {
        if (!Enabled)
        {
            return;
        }

        try
        {
            CompleteProducers();
        }
        catch
        {
            // A failed producer may have recorded half of its changes; applying them later
            // would leave the world in a state no frame ever asked for.
            DisposePending();
            throw;
        }

        PlaybackPending();
    }

    internal override void ReleaseInternals()
    {
        CompleteProducers();
        DisposePending();
    }

    private void CompleteProducers()
    {
        var producers = _producers;
        _producers = default;
        World.CompleteDependency();
        producers.Complete();
    }

    private void PlaybackPending()
    {
        try
        {
            foreach (var buffer in _pending)
            {
                buffer.Playback(EntityManager);
            }
        }
        finally
        {
            DisposePending();
        }
    }

    private void DisposePending()
    {
        foreach (var buffer in _pending)
        {
            buffer.Dispose();
        }

        _pending.Clear();
    }
}
