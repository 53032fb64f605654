namespace Throng.Engine.Jobs;

internal sealed class SingleJobRecord<T> : JobRecord
    where T : struct, IJob
{
    private T _job;

    public JobHandle Schedule(in T job, JobHandle dependsOn)
    {
        _job = job;
        return Launch(1, dependsOn, default, default);
    }

    protected override void ExecuteBatch(int batch) => _job.Execute();

    protected override void ReturnToPool()
    {
        _job = default;
        RecordPool<SingleJobRecord<T>>.Return(this);
    }
}
