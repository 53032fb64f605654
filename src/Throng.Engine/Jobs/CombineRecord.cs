namespace Throng.Engine.Jobs;

/// <summary>A record with no work of its own: it finishes when all its dependencies have.</summary>
internal sealed class CombineRecord : JobRecord
{
    public JobHandle Schedule(JobHandle a, JobHandle b, JobHandle c) => Launch(0, a, b, c);

    protected override void ExecuteBatch(int batch)
    {
    }

    protected override void ReturnToPool() => RecordPool<CombineRecord>.Return(this);
}
