/*
 * Checks TmpList, which lends out lists and takes them back for reuse, with a separate pool for
 * each element type. The tests compare object identity, so they count on the pools being empty at
 * the start.
 */
using Throng.Game.Core;

namespace Throng.Game.Tests.Core;

public class TmpListTests : CleanStateTest
{
    [Fact]
    public void Get_hands_back_a_released_list_empty_and_with_its_own_capacity()
    {
        var list = TmpList<int>.Get(4);
        // Five items outgrow the requested 4. The grown capacity stays with the list, and the
        // later request for 64 does not change it.
        list.AddRange([1, 2, 3, 4, 5]);
        var capacity = list.Capacity;
        TmpList<int>.Release(list);

        var again = TmpList<int>.Get(64);

        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);
        Assert.NotSame(again, TmpList<int>.Get(64));
    }

    [Fact]
    public void ReleaseAndToArray_returns_the_contents_and_pools_the_emptied_list()
    {
        var list = TmpList<int>.Get(8);
        list.AddRange([7, 8, 9]);

        var array = TmpList<int>.ReleaseAndToArray(list);

        Assert.Equal([7, 8, 9], array);
        Assert.Empty(list);
        Assert.Same(list, TmpList<int>.Get(8));
    }

    [Fact]
    public void Release_by_reference_pools_the_list_and_clears_the_callers_variable()
    {
        var list = TmpList<int>.Get(8);
        // Releasing by reference sets held to null, so list keeps the object for comparison.
        var held = list;
        held.Add(1);

        TmpList<int>.Release(ref held);

        Assert.Null(held);
        Assert.Same(list, TmpList<int>.Get(8));
    }

    [Fact]
    public void A_second_release_of_the_same_list_is_refused()
    {
        var list = TmpList<int>.Get(8);
        TmpList<int>.Release(list);

        Assert.Throws<InvalidOperationException>(() => TmpList<int>.Release(list));
        // The refused release must not store the list twice, or the second Get would return it
        // again.
        Assert.Same(list, TmpList<int>.Get(8));
        Assert.NotSame(list, TmpList<int>.Get(8));
    }

    [Fact]
    public void Each_element_type_has_its_own_pool_and_the_reset_hook_empties_it()
    {
        var ints = TmpList<int>.Get(8);
        TmpList<int>.Release(ints);
        var strings = TmpList<string>.Get(8);
        TmpList<string>.Release(strings);

        Assert.Same(ints, TmpList<int>.Get(8));
        TmpList<int>.Release(ints);
        // One reset must empty the pools of both element types.
        StaticState.ResetAll();

        Assert.NotSame(ints, TmpList<int>.Get(8));
        Assert.NotSame(strings, TmpList<string>.Get(8));
    }
}
