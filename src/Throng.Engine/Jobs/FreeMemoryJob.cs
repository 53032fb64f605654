using System.Runtime.InteropServices;

namespace Throng.Engine.Jobs;

/// <summary>Releases a container's memory at the end of the job chain that used it.</summary>
internal readonly unsafe struct FreeMemoryJob : IJob
{
    private readonly void* _first;
    private readonly void* _second;

    public FreeMemoryJob(void* first, void* second = null)
    {
        _first = first;
        _second = second;
    }

    public void Execute()
    {
        NativeMemory.Free(_first);
        NativeMemory.Free(_second);
    }
}
