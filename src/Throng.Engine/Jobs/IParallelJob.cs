namespace Throng.Engine.Jobs;

/// <summary>
/// A job whose Execute runs once for every index in [0, length), spread over the workers in
/// batches. Each batch runs on its own copy of the job, so an index may only write what it owns.
/// </summary>
public interface IParallelJob
{
    void Execute(int index);
}
