namespace Throng.Engine.Profiling;

/// <summary>
/// One thread's samples begun and not yet ended. It belongs to one profiling session: a stack
/// left over from before the profiler was switched off and on again is dropped, not ended.
/// </summary>
internal sealed class OpenSamples
{
    private int[] _ids = new int[16];
    private long[] _starts = new long[16];
    private int _count;
    private int _session;

    public void Push(int session, int id, long start)
    {
        if (_session != session)
        {
            _session = session;
            _count = 0;
        }

        if (_count == _ids.Length)
        {
            Array.Resize(ref _ids, _count * 2);
            Array.Resize(ref _starts, _count * 2);
        }

        _ids[_count] = id;
        _starts[_count] = start;
        _count++;
    }

    public bool TryPop(int session, out int id, out long start)
    {
        if (_session != session || _count == 0)
        {
            id = 0;
            start = 0;
            return false;
        }

        _count--;
        id = _ids[_count];
        start = _starts[_count];
        return true;
    }
}
