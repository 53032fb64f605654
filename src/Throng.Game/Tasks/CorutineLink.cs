namespace Throng.Game.Tasks;

/// <summary>
/// Handle of a routine inside the task manager: the slot it sits in and the routine's
/// identifier. Only the identifier matters for equality and ordering, because a slot is reused
/// by later routines while an identifier never is.
/// </summary>
public readonly struct CorutineLink : IEquatable<CorutineLink>, IComparable<CorutineLink>, IComparable
{
    public static readonly CorutineLink Empty = new(-1, 0);

    private readonly int _index;
    private readonly int _id;

    public CorutineLink(int index, int id)
    {
        _index = index;
        _id = id;
    }

    public int Index => _index;

    public int Id => _id;

    public bool IsNull => _id == 0;

    public static bool operator ==(CorutineLink left, CorutineLink right) => left.Equals(right);

    public static bool operator !=(CorutineLink left, CorutineLink right) => !left.Equals(right);

    public static bool operator <(CorutineLink left, CorutineLink right) => left.CompareTo(right) < 0;

    public static bool operator >(CorutineLink left, CorutineLink right) => left.CompareTo(right) > 0;

    public static bool operator <=(CorutineLink left, CorutineLink right) => left.CompareTo(right) <= 0;

    public static bool operator >=(CorutineLink left, CorutineLink right) => left.CompareTo(right) >= 0;

    public bool Equals(CorutineLink other) => _id == other._id;

    public override bool Equals(object? obj) => obj is CorutineLink other && Equals(other);

    public override int GetHashCode() => _id;

    public int CompareTo(CorutineLink other) => _id.CompareTo(other._id);

    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        CorutineLink other => CompareTo(other),
        _ => throw new ArgumentException(null, nameof(obj)),
    };

    public override string ToString() => $"CorutineLink({_index}, {_id})";
}
