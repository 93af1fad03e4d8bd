/*
 * Checks which object an int pool hands out next, with a factory that numbers its objects from
 * 1000, so that a fresh one can be told from a returned one by value alone.
 */
using Quarterturn.Game.World;

namespace Quarterturn.Game.Tests.World;

public sealed class ObjectsPoolTests
{
    private sealed class CountingPool(int size) : ObjectsPool<int>(size)
    {
        public int made;

        public override int GetNonCachedObject() => 1000 + made++;
    }

    [Fact]
    public void An_empty_pool_makes_a_fresh_object_and_does_not_keep_it()
    {
        var pool = new CountingPool(5);
        Assert.Equal(1000, pool.GetCachedObject());
        // A fresh object is not added to the pool on its way out, so the next request runs the
        // factory again and gets 1001.
        Assert.Equal(0, pool.Count);
        Assert.Equal(1001, pool.GetCachedObject());
    }

    [Fact]
    public void Returned_objects_come_back_last_in_first_out_before_any_fresh_one()
    {
        var pool = new CountingPool(2);
        pool.AddToPool(1);
        pool.AddToPool(2);
        Assert.Equal(2, pool.GetCachedObject());
        Assert.Equal(1, pool.GetCachedObject());
        Assert.Equal(1000, pool.GetCachedObject());
        Assert.Equal(1, pool.made);
    }
}
