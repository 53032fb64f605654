namespace Throng.Engine.Jobs;

/// <summary>A job that runs once on a worker thread. Implement on a struct holding value data only.</summary>
public interface IJob
{
    void Execute();
}
