/*
 * Checks LinkedListWithPool, a doubly linked list that keeps removed nodes and hands them out
 * again for later additions. The tests cover node reuse, order, search, copying, misuse and
 * allocation. Many build a small list, change it and compare its contents through Walk, which
 * follows Next from the head, or WalkBack, which follows Previous from the tail. A node returned
 * by an addition is a handle that holds only until it is removed, because the same object may then
 * carry another value.
 */
using Throng.Game.Core;
using Node = Throng.Game.Core.LinkedListNode<string>;

namespace Throng.Game.Tests.Core;

public class LinkedListWithPoolTests
{
    [Fact]
    public void Prefilled_pool_serves_the_first_additions_and_then_new_nodes_are_made()
    {
        // The capacity fills the pool with ten free nodes in advance, and the ten additions below
        // use up all of them.
        var list = new LinkedListWithPool<int>(10);
        for (var i = 0; i < 10; i++)
        {
            list.AddLast(i);
        }

        Assert.Equal(0, list.FreeNodeCount);

        // With the pool empty, this addition makes a new node. It goes straight into the list, so
        // the free count stays at 0.
        var eleventh = list.AddLast(10);

        Assert.Equal(11, list.Count);
        Assert.Same(list, eleventh.List);
        Assert.Equal(0, list.FreeNodeCount);
    }

    [Fact]
    public void Removed_node_is_reused_by_the_next_addition_and_forgets_its_value()
    {
        // Capacity 0 means the pool starts empty, so the only node it can hand out later is the
        // one removed here.
        var list = new LinkedListWithPool<string>(0);
        var removed = list.AddLast("old");
        list.AddLast("kept");

        list.Remove(removed);

        Assert.Null(removed.List);
        // Dropping the value keeps a pooled node from holding on to an object the list no longer
        // contains.
        Assert.Null(removed.Value);
        Assert.Same(removed, list.AddFirst("new"));
        Assert.Equal(["new", "kept"], Walk(list));
    }

    [Fact]
    public void Clear_drops_the_nodes_instead_of_pooling_them()
    {
        // Three additions use up the two prefilled nodes and one new one. The pool is therefore
        // empty before Clear, and a free count of 0 afterwards shows that none of the three went
        // back to it.
        var list = new LinkedListWithPool<string>(2);
        var first = list.AddLast("a");
        list.AddLast("b");
        list.AddLast("c");
        var versionBefore = list.version;

        list.Clear();

        Assert.Equal(0, list.Count);
        Assert.Null(list.First);
        Assert.Null(list.Last);
        Assert.Equal(0, list.FreeNodeCount);
        // Clearing three nodes counts as one change, not three.
        Assert.Equal(versionBefore + 1, list.version);
        Assert.Null(first.List);
        Assert.Null(first.Next);
        // A dropped node is fully detached and belongs to its holder, who may add it to a list
        // again.
        list.AddLast(first);
        Assert.Equal(["a"], Walk(list));
    }

    [Fact]
    public void All_insertions_keep_the_order_in_both_directions()
    {
        // The calls mix overloads that take a value with overloads that take a caller's own node.
        // The list grows as c, then a c, a b c, a b c e, a b c d e, and finally f, 0 and g join at
        // their ends.
        var list = new LinkedListWithPool<string>(4);
        var c = list.AddLast("c");
        list.AddFirst("a");
        list.AddBefore(c, "b");
        var e = list.AddAfter(c, "e");
        list.AddBefore(e, new Node("d"));
        list.AddAfter(e, new Node("f"));
        list.AddFirst(new Node("0"));
        list.AddLast(new Node("g"));

        Assert.Equal(["0", "a", "b", "c", "d", "e", "f", "g"], Walk(list));
        // The backward walk is needed as well, because a wrong Previous link does not show when
        // only Next is followed.
        Assert.Equal(["g", "f", "e", "d", "c", "b", "a", "0"], WalkBack(list));
        Assert.Equal(8, list.Count);
    }

    [Fact]
    public void AddBefore_the_head_makes_a_new_head()
    {
        var list = new LinkedListWithPool<string>(0);
        var head = list.AddLast("b");

        // Inserting before the head must also move First, while Last stays on the old node.
        var added = list.AddBefore(head, "a");

        Assert.Same(added, list.First);
        Assert.Same(head, list.Last);
    }

    [Fact]
    public void Ends_of_the_walk_are_null_and_a_single_node_is_first_and_last()
    {
        var list = new LinkedListWithPool<string>(0);
        var only = list.AddLast("only");

        Assert.Same(only, list.First);
        Assert.Same(only, list.Last);
        // Walks along Next or Previous stop at null, so both outer links must be null even when
        // one node is both ends.
        Assert.Null(only.Next);
        Assert.Null(only.Previous);

        var last = list.AddLast("last");
        Assert.Null(last.Next);
        Assert.Null(list.First!.Previous);
        Assert.Same(last, only.Next);
        Assert.Same(only, last.Previous);
    }

    [Fact]
    public void Removing_the_head_moves_it_on_and_removing_the_only_node_empties_the_list()
    {
        var list = new LinkedListWithPool<string>(0);
        var head = list.AddLast("a");
        var second = list.AddLast("b");
        list.AddLast("c");

        list.Remove(head);
        Assert.Same(second, list.First);
        Assert.Equal(["b", "c"], Walk(list));

        // The list is now b, c. RemoveLast takes c, and RemoveFirst then takes the only node left,
        // which must reset First as well as the count.
        list.RemoveLast();
        list.RemoveFirst();
        Assert.Null(list.First);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Find_and_FindLast_pick_the_nearest_match_from_their_end()
    {
        // The list holds null, x, null, x, so each search has a nearer and a farther match, and
        // null counts as a value that can be found.
        var list = new LinkedListWithPool<string?>(0);
        var firstNull = list.AddLast((string?)null);
        var firstX = list.AddLast("x");
        list.AddLast((string?)null);
        var lastX = list.AddLast("x");

        Assert.Same(firstX, list.Find("x"));
        Assert.Same(lastX, list.FindLast("x"));
        Assert.Same(firstNull, list.Find(null));
        Assert.Null(list.Find("y"));
        Assert.Null(new LinkedListWithPool<string>(0).FindLast("x"));
        Assert.False(list.Remove("y"));
        // Removing by value takes only the first match, so the next Find reaches the last x.
        Assert.True(list.Remove("x"));
        Assert.Same(lastX, list.Find("x"));
        Assert.False(list.Contains("y"));
    }

    /// <summary>
    /// The text picks the action in the test's switch and the type is the exception expected from
    /// it, so a new row needs a matching arm there.
    /// </summary>
    public static TheoryData<string, Type> MisuseCases => new()
    {
        { "remove a node that was already removed", typeof(InvalidOperationException) },
        { "remove a node of another list", typeof(InvalidOperationException) },
        { "remove a node only marked with this list", typeof(InvalidOperationException) },
        { "add after a node of another list", typeof(InvalidOperationException) },
        { "add a node that is still in a list", typeof(InvalidOperationException) },
        { "add before a null node", typeof(ArgumentNullException) },
        { "add a null node", typeof(ArgumentNullException) },
        { "remove a null node", typeof(ArgumentNullException) },
        { "remove first of an empty list", typeof(InvalidOperationException) },
        { "remove last of an empty list", typeof(InvalidOperationException) },
        { "negative capacity", typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Misuse_raises_the_matching_error(string misuse, Type expected)
    {
        var list = new LinkedListWithPool<string>(0);
        var other = new LinkedListWithPool<string>(0);
        list.AddLast("in list");
        var removed = list.AddLast("removed");
        list.Remove(removed);
        var inOther = other.AddLast("in other");

        // The node made with this list as its owner was never linked in, so comparing owners alone
        // would accept it. An unknown name throws here, outside Assert.Throws, so it cannot pass
        // for an expected error.
        Action act = misuse switch
        {
            "remove a node that was already removed" => () => list.Remove(removed),
            "remove a node of another list" => () => list.Remove(inOther),
            "remove a node only marked with this list" => () => list.Remove(new Node(list, "marked")),
            "add after a node of another list" => () => list.AddAfter(inOther, "x"),
            "add a node that is still in a list" => () => list.AddLast(inOther),
            "add before a null node" => () => list.AddBefore(null!, "x"),
            "add a null node" => () => list.AddLast((Node)null!),
            "remove a null node" => () => list.Remove((Node)null!),
            "remove first of an empty list" => () => new LinkedListWithPool<string>(0).RemoveFirst(),
            "remove last of an empty list" => () => new LinkedListWithPool<string>(0).RemoveLast(),
            "negative capacity" => () => _ = new LinkedListWithPool<string>(-1),
            _ => throw new ArgumentOutOfRangeException(nameof(misuse)),
        };

        // Assert.Throws wants exactly this type, not a derived one. The checks after it show that
        // a refused call leaves both lists as they were.
        Assert.Throws(expected, act);
        Assert.Equal(["in list"], Walk(list));
        Assert.Equal(["in other"], Walk(other));
    }

    [Fact]
    public void CopyTo_writes_from_the_head_at_the_given_index()
    {
        var list = new LinkedListWithPool<int>(0);
        list.AddLast(1);
        list.AddLast(2);
        var array = new int[4];

        // Two values at index 2 exactly fill the array of four.
        list.CopyTo(array, 2);
        // Index 4 equals the array's length, which is allowed here because an empty list writes
        // nothing.
        new LinkedListWithPool<int>(0).CopyTo(array, 4);

        Assert.Equal([0, 0, 1, 2], array);
    }

    /// <summary>
    /// The array has 4 slots and the list 2 values. Indexes -1 and 5 lie outside the array, while 3
    /// lies inside it but leaves one slot for two values, which is a different error.
    /// </summary>
    [Theory]
    [InlineData(-1, typeof(ArgumentOutOfRangeException))]
    [InlineData(5, typeof(ArgumentOutOfRangeException))]
    [InlineData(3, typeof(ArgumentException))]
    public void CopyTo_refuses_an_index_without_room(int index, Type expected)
    {
        var list = new LinkedListWithPool<int>(0);
        list.AddLast(1);
        list.AddLast(2);

        // ThrowsAny also accepts derived exceptions, so the exact type is checked separately
        // below.
        var error = Assert.ThrowsAny<ArgumentException>(() => list.CopyTo(new int[4], index));

        Assert.IsType(expected, error);
    }

    [Fact]
    public void CopyTo_refuses_a_null_array() =>
        Assert.Throws<ArgumentNullException>(() => new LinkedListWithPool<int>(0).CopyTo(null!, 0));

    [Fact]
    public void Changing_the_list_during_foreach_fails()
    {
        var list = new LinkedListWithPool<int>(0);
        list.AddLast(1);
        list.AddLast(2);

        // The step after the first addition must throw. Otherwise each value read would add
        // another and the loop would never end.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var value in list)
            {
                list.AddLast(value);
            }
        });
    }

    [Fact]
    public void Steady_adding_removing_and_walking_allocates_nothing()
    {
        var list = new LinkedListWithPool<object>(8);
        var payload = new object();
        // The first run is a warm-up, so one-time costs such as compiling the methods are paid
        // before measuring starts. The eight pooled nodes cover the four that a round uses at
        // once.
        Churn(list, payload);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Churn(list, payload);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// Each round adds four nodes, walks them twice and removes all four, so the list is empty
    /// again and the next round can reuse the nodes.
    /// </summary>
    private static void Churn(LinkedListWithPool<object> list, object payload)
    {
        for (var round = 0; round < 1000; round++)
        {
            var middle = list.AddLast(payload);
            list.AddFirst(payload);
            list.AddAfter(middle, payload);
            list.AddBefore(middle, payload);
            // The foreach counts up to 4 and the walk over Next counts back down, so anything but
            // 0 means the two saw different numbers of nodes.
            var seen = 0;
            foreach (var value in list)
            {
                seen += value == payload ? 1 : 0;
            }

            for (var node = list.First; node != null; node = node.Next)
            {
                seen--;
            }

            // With the middle, first and last nodes gone, the one added before the middle remains,
            // and removal by value finds it.
            list.Remove(middle);
            list.RemoveFirst();
            list.RemoveLast();
            list.Remove(payload);
            if (seen != 0)
            {
                throw new InvalidOperationException("walks disagree");
            }
        }
    }

    /// <summary>
    /// Turns values into text so that lists of different element types can be compared in one way;
    /// a null value stays null.
    /// </summary>
    private static List<string?> Walk<T>(LinkedListWithPool<T> list)
    {
        var values = new List<string?>();
        for (var node = list.First; node != null; node = node.Next)
        {
            values.Add(node.Value?.ToString());
        }

        return values;
    }

    private static List<string?> WalkBack<T>(LinkedListWithPool<T> list)
    {
        var values = new List<string?>();
        for (var node = list.Last; node != null; node = node.Previous)
        {
            values.Add(node.Value?.ToString());
        }

        return values;
    }
}
