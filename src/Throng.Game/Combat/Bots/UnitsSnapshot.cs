using System.Runtime.InteropServices;
using Throng.Engine.Jobs;
using Throng.Game.World;

namespace Throng.Game.Combat.Bots;

/// <summary>
/// The world's units as a plan lists them (crowd size, team, position), read once per frame by
/// the first bot that plans in it and copied by the others: reading a unit goes through its
/// transform and its leader, which for five bots over thousands of units cost more than the
/// whole job chain. Main thread only; no job ever holds it, so the next frame may rebuild it.
/// </summary>
internal static class UnitsSnapshot
{
    private static NativeList<Target> _units;
    private static IReadOnlyList<IUnit>? _source;
    private static int _frame = -1;

    static UnitsSnapshot() => StaticState.RegisterReset(Reset);

    /// <summary>This frame's reading of <paramref name="units"/>, in list order.</summary>
    public static NativeList<Target> Of(IReadOnlyList<IUnit> units)
    {
        if (_units.IsCreated && _frame == Time.frameCount && ReferenceEquals(_source, units) && _units.Length == units.Count)
        {
            return _units;
        }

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

    private static void Add(IUnit unit) => _units.Add(new Target(unit.Player?.TeamSize ?? 0, unit.TeamIndex, unit.Position));

    public static void Reset()
    {
        _units.Dispose();
        _units = default;
        _source = null;
        _frame = -1;
    }
}
