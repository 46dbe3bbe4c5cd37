/*
 * Checks the object pools, the list pool and the singleton holder by what a caller gets back from
 * them. A pool made with new starts empty in its own test, but ListPool and Singleton are reached
 * through static members, so what they hold can outlive a test. Reference identity is the main
 * evidence: the same object coming back proves reuse, a different one proves creation.
 */
using Corvane;

namespace Game.Tests.Core;

public class PoolTests
{
    const string DoubleRelease = "Internal error. Trying to destroy object that is already released to pool.";

    sealed class Item
    {
        public int Resets;
    }

    [Fact]
    public void Get_creates_when_empty_and_returns_the_last_released()
    {
        var pool = new ObjectPool<Item>();
        var a = pool.Get();
        var b = pool.Get();
        Assert.NotSame(a, b);
        pool.Release(a);
        pool.Release(b);
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void Releasing_the_same_object_twice_in_a_row_logs_once_and_keeps_one_copy()
    {
        using var log = new LogCapture();
        var pool = new ObjectPool<Item>(i => i.Resets++);
        var a = pool.Get();
        pool.Release(a);
        pool.Release(a);
        Assert.Equal([DoubleRelease], log.Errors);
        Assert.Equal(1, a.Resets);
        Assert.Equal(1, pool.CountInactive);
        // One copy is left, so the first Get returns it and the second has to create. With two
        // copies stored, both calls would hand out the same object to two owners.
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void Only_the_top_of_the_stack_is_checked()
    {
        using var log = new LogCapture();
        var pool = new ObjectPool<Item>();
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        // Here b lies on top, so comparing a with the top finds no match and the stack ends as a,
        // b, a.
        pool.Release(a);
        Assert.Empty(log.Errors);
        Assert.Equal(3, pool.CountInactive);
    }

    [Fact]
    public void A_released_list_comes_back_empty()
    {
        var list = ListPool<int>.Get();
        list.AddRange([1, 2, 3]);
        ListPool<int>.Release(list);
        var again = ListPool<int>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        ListPool<int>.Release(again);
    }

    [Fact]
    public void The_engine_library_names_behave_the_same()
    {
        using var log = new LogCapture();
        var pool = new Glimr.ObjectPool<Item>(i => i.Resets++);
        var a = pool.Get();
        pool.Release(a);
        pool.Release(a);
        Assert.Equal([DoubleRelease], log.Errors);
        Assert.Same(a, pool.Get());

        var list = Glimr.ListPool<string>.Get();
        list.Add("x");
        Glimr.ListPool<string>.Release(list);
        var again = Glimr.ListPool<string>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
    }

    sealed class Counter
    {
        public static int Created;

        public Counter() => Created++;
    }

    [Fact]
    public void Singleton_creates_one_instance_on_first_use()
    {
        int before = Counter.Created;
        var a = Singleton<Counter>.Instance;
        var b = Singleton<Counter>.Instance;
        Assert.Same(a, b);
        // Zero is allowed because the instance lives in static state and may exist before the
        // count is read. Two would mean that the second access built another.
        Assert.InRange(Counter.Created - before, 0, 1);
    }
}
