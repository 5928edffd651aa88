/*
 * Exercises the generic object pool and the array, list and string builder pools against a started
 * headless host. The object pool tests go through Observed, which wires the pool's callbacks to a
 * journal, so they can assert the order of events as well as the counts. The array tests borrow
 * temporary copies and give them back, checking where the storage comes from and that a stale
 * handle is refused. HostTest starts the host before a test and resets the library's statics
 * afterwards.
 */
using System.Text;
using Engine;
using Quellon.ObjectPool;

namespace Quellon.Tests;

public class ObjectPoolTests : HostTest
{
    sealed class Item { }

    /// <summary>
    /// The callbacks append a word to the journal in call order. Creation is reported through an
    /// event subscribed after the constructor returns, so an object made inside the constructor
    /// would not be journalled.
    /// </summary>
    static (ObjectPool<Item> pool, List<string> journal) Observed(bool check = true, int maxSize = 1024)
    {
        var journal = new List<string>();
        var pool = new ObjectPool<Item>(() => new Item(), _ => journal.Add("get"), _ => journal.Add("release"), _ => journal.Add("destroy"),
            check, maxSize: maxSize);
        pool.OnCreated += _ => journal.Add("created");
        return (pool, journal);
    }

    [Fact]
    public void Objects_are_created_handed_out_given_back_and_reused()
    {
        var (pool, journal) = Observed();
        Assert.Equal(0, pool.CountAll);
        var item = pool.Get();
        Assert.Equal((1, 0), (pool.CountActive, pool.CountInactive));
        pool.Release(item);
        Assert.Equal((0, 1), (pool.CountActive, pool.CountInactive));
        Assert.Same(item, pool.Get());
        // One "created" against two "get" entries shows that the second Get took the stored object
        // and did not run the factory.
        Assert.Equal(["created", "get", "release", "get"], journal);
    }

    [Fact]
    public void Double_release_is_refused_unless_the_check_is_off()
    {
        var (pool, journal) = Observed();
        var item = pool.Get();
        pool.Release(item);
        journal.Clear();
        // The refusal must come before any state changes: the cleared journal stays empty, so no
        // release callback ran, and the inactive count is still 1.
        var error = Assert.Throws<InvalidOperationException>(() => pool.Release(item));
        Assert.Equal("Trying to release an object that has already been released to the pool.", error.Message);
        Assert.Empty(journal);
        Assert.Equal(1, pool.CountInactive);

        // With the check off for this call the same object is stored a second time, so the
        // inactive count is 2 although one item was ever created.
        pool.Release(item, collectionCheck: false);
        Assert.Equal(2, pool.CountInactive);
        Assert.StartsWith("Value is null", Assert.Throws<AssertionException>(() => pool.Release(null!)).Message);
        Assert.Throws<InvalidCastException>(() => ((IObjectPool)pool).Release("not an item"));
    }

    [Fact]
    public void Limits_prewarming_and_partial_clearing()
    {
        var (pool, journal) = Observed(maxSize: 2);
        // The maximum limits how many idle objects are kept, not how many can be out at once:
        // three Gets succeed with a maximum of 2.
        var items = new[] { pool.Get(), pool.Get(), pool.Get() };
        journal.Clear();
        foreach (var item in items)
            pool.Release(item);
        // The surplus object still gets its release callback before being destroyed, and it then
        // leaves CountAll, which drops from 3 to 2.
        Assert.Equal(["release", "release", "release", "destroy"], journal);
        Assert.Equal(2, pool.CountAll);

        // ArgumentException appends " (Parameter '...')" to Message when it has a parameter name,
        // so the text is cut there before comparing.
        Assert.Equal("Max Size must be greater than 0", Assert.Throws<ArgumentException>(() => pool.MaxSize = 0).Message.Split(" (")[0]);
        Assert.Equal(2, pool.MaxSize);
        Assert.Throws<ArgumentException>(() => new ObjectPool<Item>(() => new Item(), maxSize: 0));
        Assert.Throws<ArgumentNullException>(() => new ObjectPool<Item>(null!));

        var (warm, warmJournal) = Observed(maxSize: 5);
        warm.EnsureObjCount(3);
        // Prewarming creates and stores objects without a Get, so no "get" is journalled. A lower
        // target afterwards does not shrink the pool.
        Assert.Equal(["created", "release", "created", "release", "created", "release"], warmJournal);
        warm.EnsureObjCount(2);
        Assert.Equal(3, warm.CountInactive);
        // The accepted range runs from 1 to the maximum of 5, both included: 0 and 6 throw, 5
        // fills the pool.
        Assert.Throws<ArgumentOutOfRangeException>(() => warm.EnsureObjCount(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => warm.EnsureObjCount(6));
        warm.EnsureObjCount(5);
        Assert.Equal(5, warm.CountInactive);

        // Half of 5 is 2.5, of which 2 are removed, leaving 3.
        warm.Clear(0.5f);
        Assert.Equal(3, warm.CountInactive);
        warm.Clear(1.5f);
        warm.Clear(0f);
        warm.Clear(float.NaN);
        Assert.Equal(3, warm.CountInactive);
        // The three rejected calls all leave the count at 3, but this message is logged twice, not
        // three times.
        Assert.Equal(2, Messages(LogType.Error).Count(m => m == "percent must be in range (0.0; 1.0]"));
        warm.Dispose();
        Assert.Equal(0, warm.CountAll);
    }

    [Fact]
    public void A_handle_gives_its_object_back_once_whatever_copy_is_disposed()
    {
        // The pool's own check is off, so a second return has to be caught by the handle and not
        // by the pool.
        var (pool, _) = Observed(check: false);
        var handle = pool.Get(out Item item);
        var copy = handle;
        Assert.Same(item, handle.Object);
        handle.Dispose();
        Assert.Equal(1, pool.CountInactive);
        Assert.Equal("Handler", Assert.Throws<ObjectDisposedException>(() => handle.Dispose()).ObjectName);
        Assert.Throws<ObjectDisposedException>(() => handle.Object);

        // The stale copy must not give the object back again, even after someone else took it.
        Assert.Throws<ObjectDisposedException>(() => copy.Dispose());
        var again = pool.Get();
        Assert.Same(item, again);
        Assert.Throws<ObjectDisposedException>(() => copy.Dispose());
        // Zero idle objects means the item still belongs to the second borrower.
        Assert.Equal(0, pool.CountInactive);

        // A handle can also wrap an object already taken from the pool. The first item is still
        // out, so this Get makes a second one, and that is the single idle object counted at the
        // end.
        var owned = new PoolObjectHandler<Item>(pool.Get(), pool);
        var ownedCopy = owned;
        owned.Dispose();
        Assert.Throws<ObjectDisposedException>(() => ownedCopy.Dispose());
        Assert.Equal(1, pool.CountInactive);
    }

    [Fact]
    public void TryRelease_ignores_an_empty_object()
    {
        var (pool, journal) = Observed();
        // Unlike Release, which throws on null, both TryRelease forms accept it and run no
        // callback.
        Item? none = null;
        pool.TryRelease(none);
        pool.TryRelease(ref none);
        Assert.Empty(journal);
    }
}

public class ArrayPoolTests : HostTest
{
    [Fact]
    public void Temporary_copies_borrow_from_a_length_pool_once_it_exists()
    {
        var empty = new List<string>().ToTempArray();
        Assert.Empty(empty);
        empty.Dispose();

        // Values of a length nobody asked a pool for come from the shared platform pool.
        var list = new List<Guid> { Guid.NewGuid(), Guid.NewGuid(), Guid.NewGuid() };
        var fromShared = list.ToTempArray();
        Assert.Equal(list, fromShared);
        fromShared.Dispose();

        var pool = ArrayPools.GetPool<Guid>(3);
        // Storing one array up front makes the source visible: the count falls to 0 when the copy
        // borrows it and returns to 1 on Dispose.
        pool.EnsureObjCount(1);
        var fromPool = list.ToTempArray();
        Assert.Equal(0, pool.CountInactive);
        fromPool.Dispose();
        Assert.Equal(1, pool.CountInactive);
        // Assert.Throws matches the exact type, so switching to a derived exception would fail
        // here.
        Assert.Equal("Already disposed", Assert.Throws<Exception>(() => fromPool.Dispose()).Message);
    }

    [Fact]
    public void A_stale_copy_of_an_array_handle_cannot_return_the_array_twice()
    {
        var list = new List<int> { 1, 2, 3, 4, 5, 6, 7 };
        var handle = list.ToTempArray();
        var copy = handle;
        handle.Dispose();
        // Borrowing again before the stale Dispose gives the storage a chance to be in use, and
        // the contents are checked afterwards.
        var next = list.ToTempArray();
        Assert.Equal("Already disposed", Assert.Throws<Exception>(() => copy.Dispose()).Message);
        Assert.Equal(list, next);
        next.Dispose();

        var once = new HashSet<int> { 1, 2 }.ToTempEnumerableArray();
        // Sum walks the copy to the end and thereby gives the array back, so a second enumeration
        // must throw.
        Assert.Equal(3, once.Sum());
        Assert.Equal("Already disposed", Assert.Throws<Exception>(() => once.GetEnumerator()).Message);
    }

    [Fact]
    public void Reading_outside_the_copy_fails_with_a_range_error()
    {
        var handle = new List<int> { 1 }.ToTempArray();
        // Shared platform arrays can be longer than requested, so the bound has to be the copy's
        // length of 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => handle[1]);
        var walk = handle.GetEnumerator();
        while (walk.MoveNext()) { }
        Assert.Equal("_index", Assert.Throws<ArgumentOutOfRangeException>(() => walk.Current).ParamName);
        handle.Dispose();
    }

    [Fact]
    public void Given_back_storage_is_empty_when_handed_out_again()
    {
        var list = ListPools<string>.Shared.Get();
        list.Add("x");
        ListPools<string>.Shared.Release(list);
        Assert.Empty(ListPools<string>.Shared.Get());

        var builder = SharedPools.StringBuilder.Get();
        builder.Append("text");
        SharedPools.StringBuilder.Release(builder);
        Assert.Equal(0, SharedPools.StringBuilder.Get().Length);

        var references = ArrayPools.Get<StringBuilder>(2);
        references[0] = new StringBuilder();
        // Releasing by reference also sets the caller's variable to null, and the slots must be
        // cleared so that the next borrower sees no old references.
        ArrayPools.Release(ref references);
        Assert.Null(references);
        Assert.All(ArrayPools.Get<StringBuilder>(2), Assert.Null);

        var zero = ArrayPools.Get<int>(0);
        Assert.Same(Array.Empty<int>(), zero);
        // The empty array is one shared instance, so releasing it twice must not count as a double
        // release.
        ArrayPools.GetPool<int>(0).Release(zero);
        ArrayPools.GetPool<int>(0).Release(zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayPools.GetPool<int>(-1));
    }
}
