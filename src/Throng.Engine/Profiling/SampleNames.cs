using System.Collections.Concurrent;

namespace Throng.Engine.Profiling;

/// <summary>
/// Sample names interned to small ids at first use; afterwards a lookup takes no lock and
/// allocates nothing. Ids are never taken back, so a marker may keep its id in a static field.
/// </summary>
internal sealed class SampleNames
{
    public const int MaxNameLength = 256;

    private readonly ConcurrentDictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];
    private readonly object _gate = new();
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public int IdOf(string name)
    {
        if (_ids.TryGetValue(name, out var id))
        {
            return id;
        }

        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
        {
            throw new ArgumentException($"a sample name is 1 to {MaxNameLength} characters", nameof(name));
        }

        lock (_gate)
        {
            if (!_ids.TryGetValue(name, out id))
            {
                id = _names.Count;
                _names.Add(name);
                Volatile.Write(ref _count, _names.Count);
                _ids[name] = id;
            }

            return id;
        }
    }

    public string NameOf(int id)
    {
        lock (_gate)
        {
            return _names[id];
        }
    }
}
