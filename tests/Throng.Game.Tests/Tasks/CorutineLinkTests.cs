/*
 * Checks CorutineLink, a value made of a slot index and an identifier, in that order. Equality,
 * hash code and ordering use the identifier alone; the index just says where the routine sits.
 */
using Throng.Game.Tasks;

namespace Throng.Game.Tests.Tasks;

public class CorutineLinkTests
{
    /// <summary>
    /// TaskManager hands slots out again, so the index cannot identify a routine.
    /// </summary>
    [Fact]
    public void Links_with_the_same_identifier_are_equal_whatever_their_slot()
    {
        var a = new CorutineLink(3, 42);
        var b = new CorutineLink(7, 42);
        var c = new CorutineLink(3, 43);

        Assert.True(a == b);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal(42, a.GetHashCode());
        Assert.True(a != c);
        Assert.False(a.Equals(c));
    }

    [Fact]
    public void Equality_with_an_object_holds_only_for_a_boxed_link()
    {
        object boxed = new CorutineLink(0, 42);

        Assert.True(new CorutineLink(9, 42).Equals(boxed));
        // The number equals the link's hash code, yet a plain int must not pass for a link.
        Assert.False(new CorutineLink(9, 42).Equals((object)42));
        Assert.False(new CorutineLink(9, 42).Equals(null));
    }

    /// <summary>
    /// The default value and Empty both count as null, while identifier 1 in slot 0 is a real link,
    /// so slot 0 does not mean null.
    /// </summary>
    [Fact]
    public void Empty_and_default_are_null_and_a_real_link_is_not()
    {
        Assert.True(CorutineLink.Empty.IsNull);
        Assert.Equal(-1, CorutineLink.Empty.Index);
        Assert.True(default(CorutineLink).IsNull);
        Assert.False(new CorutineLink(0, 1).IsNull);
        Assert.Equal(5, new CorutineLink(5, 1).Index);
    }

    /// <summary>
    /// The two indices are swapped against the identifiers, so ordering by slot would give the
    /// opposite sign. The extreme rows rule out subtraction: int.MinValue - int.MaxValue wraps to
    /// 1, where -1 is expected.
    /// </summary>
    [Theory]
    [InlineData(1, 2, -1)]
    [InlineData(2, 2, 0)]
    [InlineData(5, 2, 1)]
    [InlineData(int.MinValue, int.MaxValue, -1)]
    [InlineData(int.MaxValue, int.MinValue, 1)]
    public void Ordering_follows_the_identifier_as_minus_one_zero_or_one(int id, int otherId, int expected)
    {
        var link = new CorutineLink(otherId, id);
        var other = new CorutineLink(id, otherId);

        Assert.Equal(expected, link.CompareTo(other));
        Assert.Equal(expected, link.CompareTo((object)other));
        Assert.Equal(expected < 0, link < other);
        Assert.Equal(expected > 0, link > other);
    }

    [Fact]
    public void Comparing_with_something_that_is_not_a_link_is_refused()
    {
        // By the usual .NET convention a value sorts after null; any other type is an error.
        Assert.Equal(1, new CorutineLink(0, 1).CompareTo(null));
        Assert.Throws<ArgumentException>(() => new CorutineLink(0, 1).CompareTo("link"));
    }
}
