using System.Runtime.InteropServices;
using Throng.Engine.Jobs;
using Throng.Engine.Profiling;
using Throng.Game.Core;

namespace Throng.Game.Combat.Bots;

/// <summary>
/// The world's units as a plan lists them (crowd size, team, position), read once per frame by
/// the first bot that plans in it and copied by the others: reading a unit goes through its
/// transform and its leader, which for five bots over thousands of units cost more than the
/// whole job chain. Built on the main thread; the bots' plans copy their targets out of it on the
/// workers, and a rebuild first waits for every plan that reads it.
/// </summary>
internal static class UnitsSnapshot
{
    private static NativeList<Target> _units;
    private static IReadOnlyList<IUnit>? _source;
    private static int _frame = -1;
    private static JobHandle[] _readers = new JobHandle[8];
    private static int _readerCount;

    // Reading the units is the main thread's dearest part of a plan; apart in the profiler's split.
    private static readonly ProfilerMarker _readMarker = new("UnitsSnapshot.Read");

    static UnitsSnapshot() => StaticState.RegisterReset(Reset);

    /// <summary>This frame's reading of <paramref name="units"/>, in list order.</summary>
    public static NativeList<Target> Of(IReadOnlyList<IUnit> units)
    {
        if (_units.IsCreated && _frame == Time.frameCount && ReferenceEquals(_source, units) && _units.Length == units.Count)
        {
            return _units;
        }

        using var reading = _readMarker.Auto();
        WaitForReaders();
        if (!_units.IsCreated)
        {
            _units = new NativeList<Target>(BotLogic2.TargetsCapacity);
        }

        _units.Clear();
        if (_units.Capacity < units.Count)
        {
            _units.Resize(units.Count);
            _units.Clear();
        }

        if (units is List<IUnit> list)
        {
            foreach (var unit in CollectionsMarshal.AsSpan(list))
            {
                Add(unit);
            }
        }
        else
        {
            for (var i = 0; i < units.Count; i++)
            {
                Add(units[i]);
            }
        }

        _source = units;
        _frame = Time.frameCount;
        return _units;
    }

    /// <summary>A job that reads this frame's reading; the next rebuild waits for it.</summary>
    public static void AddReader(JobHandle reader)
    {
        if (_readerCount == _readers.Length)
        {
            Array.Resize(ref _readers, _readers.Length * 2);
        }

        _readers[_readerCount++] = reader;
    }

    // The player system completes the plans within their frame, so this rarely waits. A plan
    // that is already done is not completed again: a failed one was reported where it finished.
    private static void WaitForReaders()
    {
        var readers = _readers.AsSpan(0, _readerCount);
        _readerCount = 0;
        try
        {
            foreach (var reader in readers)
            {
                if (!reader.IsCompleted)
                {
                    reader.Complete();
                }
            }
        }
        finally
        {
            readers.Clear();
        }
    }

    private static void Add(IUnit unit) => _units.Add(new Target(unit.Player?.TeamSize ?? 0, unit.TeamIndex, unit.Position));

    public static void Reset()
    {
        WaitForReaders();
        _units.Dispose();
        _units = default;
        _source = null;
        _frame = -1;
    }
}
