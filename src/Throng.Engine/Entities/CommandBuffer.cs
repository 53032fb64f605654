using Throng.Engine.Jobs;

namespace Throng.Engine.Entities;

/// <summary>
/// Structural changes recorded now and made later, on the main thread, by Playback. Lives in
/// unmanaged memory so jobs can carry it: one job may record through the buffer itself, jobs
/// side by side through <see cref="ParallelWriter"/>. Playback runs commands ordered by sort key
/// (commands recorded directly have key 0), then in recording order within a key, so giving each
/// job invocation its own key (its chunk or batch index) makes playback the same every run.
/// Commands for entities that no longer exist are skipped.
/// </summary>
public readonly unsafe struct CommandBuffer : IDisposable
{
    private readonly CommandBufferData* _data;

    public CommandBuffer()
        : this(4096)
    {
    }

    public CommandBuffer(int initialBytes) => _data = CommandBufferData.Create(initialBytes);

    public bool IsCreated => _data != null;

    public int CommandCount => _data->CommandCount;

    public bool IsEmpty => _data->CommandCount == 0;

    public void DestroyEntity(Entity entity) => Record(CommandKind.DestroyEntity, 0, entity, -1, null, 0);

    public void AddComponent<T>(Entity entity)
        where T : unmanaged, IValueComponent => Record(CommandKind.AddComponent, 0, entity, ComponentTypeRegistry.GetTypeIndex<T>(), null, 0);

    public void AddComponent<T>(Entity entity, T value)
        where T : unmanaged, IValueComponent => Record(CommandKind.AddComponent, 0, entity, ComponentTypeRegistry.GetTypeIndex<T>(), &value, sizeof(T));

    public void SetComponent<T>(Entity entity, T value)
        where T : unmanaged, IValueComponent => Record(CommandKind.SetComponent, 0, entity, ComponentTypeRegistry.GetTypeIndex<T>(), &value, sizeof(T));

    public void RemoveComponent<T>(Entity entity) => Record(CommandKind.RemoveComponent, 0, entity, ComponentTypeRegistry.GetTypeIndex<T>(), null, 0);

    /// <summary>Adds the shared component or changes its value.</summary>
    public void SetSharedComponent<T>(Entity entity, T value)
        where T : unmanaged, ISharedComponent, IEquatable<T> =>
        Record(CommandKind.SetSharedComponent, 0, entity, ComponentTypeRegistry.GetTypeIndex<T>(), &value, sizeof(T));

    public void SetEnabled(Entity entity, bool enabled) =>
        Record(enabled ? CommandKind.RemoveComponent : CommandKind.AddComponent, 0, entity, ComponentTypeRegistry.GetTypeIndex<Disabled>(), null, 0);

    public ParallelWriter AsParallelWriter() => new(_data);

    /// <summary>Makes every recorded change, in playback order, then empties the buffer.</summary>
    public void Playback(EntityManager manager)
    {
        var count = _data->CommandCount;
        if (count == 0)
        {
            return;
        }

        if (SortKeysAscend(count))
        {
            PlaybackAsRecorded(manager, count);
        }
        else
        {
            PlaybackSorted(manager, count);
        }

        Clear();
    }

    public void Clear()
    {
        _data->Length = 0;
        _data->CommandCount = 0;
        _data->NextSequence = 0;
    }

    public void Dispose()
    {
        if (_data != null)
        {
            CommandBufferData.Destroy(_data);
        }
    }

    /// <summary>
    /// Commands sit in the buffer in recording order, so when no later command has a smaller
    /// key than an earlier one the buffer already is in playback order. PERF: that is every
    /// buffer filled from one thread, so the sort is skipped (SharedChangePlaybackBenchmarks).
    /// </summary>
    private bool SortKeysAscend(int count)
    {
        long offset = 0;
        var previous = int.MinValue;
        for (var i = 0; i < count; i++)
        {
            var header = (CommandHeader*)(_data->Bytes + offset);
            if (header->SortKey < previous)
            {
                return false;
            }

            previous = header->SortKey;
            offset += Padded(header);
        }

        return true;
    }

    private void PlaybackAsRecorded(EntityManager manager, int count)
    {
        long offset = 0;
        for (var i = 0; i < count; i++)
        {
            var header = (CommandHeader*)(_data->Bytes + offset);
            offset += Padded(header);
            Apply(manager, header);
        }
    }

    private void PlaybackSorted(EntityManager manager, int count)
    {
        using var order = new NativeArray<PlaybackEntry>(count);
        long offset = 0;
        for (var i = 0; i < count; i++)
        {
            var header = (CommandHeader*)(_data->Bytes + offset);
            order[i] = new PlaybackEntry(header->SortKey, header->Sequence, offset);
            offset += Padded(header);
        }

        order.AsSpan().Sort();
        for (var i = 0; i < count; i++)
        {
            Apply(manager, (CommandHeader*)(_data->Bytes + order[i].Offset));
        }
    }

    private static long Padded(CommandHeader* header) => (sizeof(CommandHeader) + header->DataSize + 7) & ~7;

    internal void Record(CommandKind kind, int sortKey, Entity entity, int typeIndex, void* value, int size) =>
        CommandBufferData.Record(_data, kind, sortKey, entity, typeIndex, value, size);

    private static void Apply(EntityManager manager, CommandHeader* command)
    {
        var entity = command->Entity;
        if (!manager.Exists(entity))
        {
            return;
        }

        var value = command + 1;
        switch (command->Kind)
        {
            case CommandKind.DestroyEntity:
                manager.DestroyEntity(entity);
                break;
            case CommandKind.AddComponent:
                manager.AddComponent(entity, command->TypeIndex);
                if (ComponentTypeRegistry.GetInfo(command->TypeIndex).Kind == ComponentKind.Value)
                {
                    manager.SetComponentBytes(entity, command->TypeIndex, value);
                }

                break;
            case CommandKind.SetComponent:
                manager.SetComponentBytes(entity, command->TypeIndex, value);
                break;
            case CommandKind.RemoveComponent:
                manager.RemoveComponent(entity, command->TypeIndex);
                break;
            case CommandKind.SetSharedComponent:
                var valueIndex = manager.SharedStore(command->TypeIndex).GetOrAddFromBytes(value);
                manager.SetSharedComponentIndex(entity, command->TypeIndex, valueIndex);
                break;
        }
    }

    /// <summary>The recording side of the buffer for jobs that run side by side; every command carries a sort key.</summary>
    public readonly struct ParallelWriter
    {
        private readonly CommandBufferData* _data;

        internal ParallelWriter(CommandBufferData* data) => _data = data;

        public void DestroyEntity(int sortKey, Entity entity) => Record(CommandKind.DestroyEntity, sortKey, entity, -1, null, 0);

        public void AddComponent<T>(int sortKey, Entity entity, T value)
            where T : unmanaged, IValueComponent => Record(CommandKind.AddComponent, sortKey, entity, ComponentTypeRegistry.GetTypeIndex<T>(), &value, sizeof(T));

        public void SetComponent<T>(int sortKey, Entity entity, T value)
            where T : unmanaged, IValueComponent => Record(CommandKind.SetComponent, sortKey, entity, ComponentTypeRegistry.GetTypeIndex<T>(), &value, sizeof(T));

        public void RemoveComponent<T>(int sortKey, Entity entity) =>
            Record(CommandKind.RemoveComponent, sortKey, entity, ComponentTypeRegistry.GetTypeIndex<T>(), null, 0);

        public void SetSharedComponent<T>(int sortKey, Entity entity, T value)
            where T : unmanaged, ISharedComponent, IEquatable<T> =>
            Record(CommandKind.SetSharedComponent, sortKey, entity, ComponentTypeRegistry.GetTypeIndex<T>(), &value, sizeof(T));

        private void Record(CommandKind kind, int sortKey, Entity entity, int typeIndex, void* value, int size) =>
            CommandBufferData.Record(_data, kind, sortKey, entity, typeIndex, value, size);
    }
}
