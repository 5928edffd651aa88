/*
 * Covers lists that raise change events, mirrored, multi-value and saved containers, small
 * reference wrappers, a triangular pair matrix and lockable collections, using plain objects
 * without an engine host. The two Observed helpers subscribe a journal to a collection's events,
 * so tests can check order and silence as well as content. Lockable collections record changes
 * while locked and apply them at the outermost unlock, so those tests look at the state on both
 * sides of Unlock.
 */
using Quellon.Collections;
using Quellon.Core;
using Quellon.Core.Utils;

namespace Quellon.Tests;

public class ListExtTests
{
    /// <summary>
    /// Takes the base type so that a HashList can be observed too. Subscription follows
    /// construction, so initial elements leave no entries.
    /// </summary>
    static (ListExt<string> list, List<string> journal) Observed(ListExt<string> list)
    {
        var journal = new List<string>();
        list.OnAdded += x => journal.Add("+" + x);
        list.OnRemoved += x => journal.Add("-" + x);
        list.OnChanged += () => journal.Add("!");
        return (list, journal);
    }

    [Fact]
    public void Changes_raise_element_events_then_one_change()
    {
        var (list, journal) = Observed(new ListExt<string>());
        list.Add("a");
        list.Add("b");
        list.Insert(0, "c");
        // The list is now c, a, b. Removing a missing value, or replacing c with an equal c,
        // returns false and raises nothing.
        Assert.False(list.Remove("zz"));
        Assert.False(list.ReplaceAt(0, "c", out var popped));
        Assert.Null(popped);
        // A replacement reports the removal, then the addition, then a single change.
        Assert.True(list.ReplaceAt(0, "d", out popped));
        Assert.Equal("c", popped);
        list.RemoveAt(0);
        // Clearing a and b raises a removal for both but one change at the end; clearing the empty
        // list again is silent.
        list.Clear();
        Assert.Equal(["+a", "!", "+b", "!", "+c", "!", "-c", "+d", "!", "-d", "!", "-a", "-b", "!"], journal);
        journal.Clear();
        list.Clear();
        Assert.Empty(journal);
    }

    [Fact]
    public void HashList_never_holds_a_value_twice()
    {
        var fromSequence = new HashList<string>(["a", "a", "b"]);
        Assert.Equal(["a", "b"], fromSequence);

        var (list, journal) = Observed(new HashList<string>(["a", "b"]));
        Assert.False(list.Add("a"));
        // Inserting a value already held is ignored: b keeps its old position and no event is
        // raised.
        list.Insert(0, "b");
        Assert.Empty(journal);
        // The indexer has no result to report a refusal with, so a duplicate throws and leaves the
        // list as it was.
        Assert.Throws<ArgumentException>(() => list[0] = "b");
        Assert.Equal(["a", "b"], list);
        // Overwriting must also release the old value; otherwise a would still be found, and
        // adding it again below would be refused.
        list[0] = "c";
        Assert.Contains("c", list);
        Assert.DoesNotContain("a", list);
        Assert.Equal(-1, list.IndexOf("a"));
        Assert.True(list.Add("a"));
    }
}

public class DictionaryTests
{
    [Fact]
    public void Cross_dictionary_keeps_both_sides_mirrored()
    {
        // The two element types differ, so the argument's type decides which side an indexer or
        // ContainsKey call looks at.
        var cross = new DictionaryCross<int, string>();
        cross.Add(1, "x");
        Assert.Equal(1, cross["x"]);

        // Failed adds change neither side.
        Assert.Throws<ArgumentException>(() => cross.Add(2, "x"));
        Assert.Throws<ArgumentException>(() => cross.Add(1, "y"));
        // An add that wrote one side before checking the other would leave 2 or "y" behind without
        // a partner.
        Assert.False(cross.ContainsKey(2));
        Assert.False(cross.ContainsKey("y"));

        // Setting re-pairs and drops the old pairings of both elements.
        cross.Add(2, "y");
        // The pairs were 1-x and 2-y. Pairing 1 with y leaves 1-y alone, so both x and 2
        // disappear.
        cross[1] = "y";
        Assert.Equal("y", cross[1]);
        Assert.Equal(1, cross["y"]);
        Assert.False(cross.ContainsKey(2));
        Assert.False(cross.ContainsKey("x"));

        // Removing a pair needs both halves to match; 1 is paired with y, so this changes nothing.
        Assert.False(cross.Remove(new KeyValuePair<int, string>(1, "other")));
        Assert.True(cross.ContainsKey(1));
        Assert.True(cross.Remove("y"));
        Assert.Empty(cross);
        Assert.False(cross.ContainsKey(1));
    }

    [Fact]
    public void Multi_dictionary_keeps_keys_only_while_they_hold_values()
    {
        var lists = new MultiDictionary<string, int, List<int>>();
        Assert.True(lists.Add("k", 1));
        // A List accepts duplicates, so this add succeeds too; the HashSet version below returns
        // false for the same step.
        Assert.True(lists.Add("k", 1));
        Assert.Equal(2, lists["k"].Count);
        // Kept to show that the container emptied under k is reused for j. Code that holds on to
        // such a container after its key has gone may see another key's values.
        var held = lists["k"];
        Assert.True(lists.Remove("k", 1));
        Assert.True(lists.Remove("k", 1));
        Assert.False(lists.ContainsKey("k"));
        Assert.False(lists.Remove("k", 1));
        Assert.True(lists.Add("j", 5));
        Assert.Same(held, lists["j"]);

        var sets = new MultiDictionary<string, int, HashSet<int>>();
        sets.Add("k", 1);
        Assert.False(sets.Add("k", 1));
    }

    [Fact]
    public void Saved_containers_round_trip_and_drop_their_arrays()
    {
        var empty = new SerializedDictionary<string, int>();
        empty.OnBeforeSerialize();
        // An empty container saves empty arrays, not null ones, and must load from them.
        Assert.Empty(empty.mKeys);
        empty.OnAfterDeserialize();
        Assert.Empty(empty);

        var saved = new SerializedDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        saved.OnBeforeSerialize();
        // Handing over the arrays plays the part of the serializer. After loading, the key array
        // is empty again, so the data is not held twice.
        var loaded = new SerializedDictionary<string, int> { mKeys = saved.mKeys, mValues = saved.mValues };
        loaded.OnAfterDeserialize();
        Assert.Equal(2, loaded["b"]);
        Assert.Empty(loaded.mKeys);

        // The key a occurs twice, so loading throws rather than choosing one of the two values.
        var broken = new SerializedDictionaryWrapped<string, int> { mKeys = ["a", "a"], mValues = [1, 2] };
        Assert.Throws<ArgumentException>(broken.OnAfterDeserialize);

        var set = new SerializedHashSet<int>();
        set.Add(3);
        set.OnBeforeSerialize();
        var restored = new SerializedHashSet<int> { mValues = set.mValues };
        restored.OnAfterDeserialize();
        Assert.Contains(3, restored);

        var wrapper = new CollectionWrapper<List<int>, int> { array = [1, 2] };
        wrapper.OnAfterDeserialize();
        Assert.Equal([1, 2], wrapper.collection);
    }

    [Fact]
    public void Weak_reference_reports_a_collected_target()
    {
        // The target is created in a separate method so that no local or temporary in this one
        // keeps it alive through the collection.
        var reference = MakeReference();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(reference.TryGetTarget(out var target));
        Assert.Null(target);
        Wrapper<int> boxed = 5;
        Assert.Equal(5, (int)boxed);
    }

    static WeakReferenceT<object> MakeReference() => new(new object());
}

public class CollisionMatrixTests
{
    /// <summary>
    /// Four keys give 4*3/2 = 6 cells without the diagonal and 4*5/2 = 10 with it. With the
    /// diagonal, row 0 fills cells 0 to 3, so (0, 3) is cell 3 and (1, 1) is cell 4. Swapped keys
    /// share a cell.
    /// </summary>
    [Theory]
    [InlineData(false, 6, 1, 3, 4)]
    [InlineData(false, 6, 3, 1, 4)]
    [InlineData(true, 10, 1, 1, 4)]
    [InlineData(true, 10, 0, 3, 3)]
    public void Pairs_map_to_one_cell_of_the_triangle(bool diagonal, int cells, int a, int b, int cell)
    {
        var matrix = new CollisionMatrix<int>(diagonal);
        matrix.SetSize(4);
        Assert.Equal(cells, matrix.InternalArray.Count);
        matrix[a, b] = 7;
        Assert.Equal(7, matrix.InternalArray[cell]);
        Assert.Equal(7, matrix[b, a]);
    }

    /// <summary>
    /// Four keys run from 0 to 3, so -1, 4 and 9 are out of range, and (1, 1) exists only when the
    /// diagonal is on. A matrix whose size was not set refuses (0, 1) as well.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(false, 0, 4)]
    [InlineData(true, -1, 0)]
    [InlineData(true, 2, 9)]
    public void Keys_it_does_not_hold_are_refused(bool diagonal, int a, int b)
    {
        var matrix = new CollisionMatrix<int>(diagonal);
        matrix.SetSize(4);
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix[a, b]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new CollisionMatrix<int>()[0, 1]);
    }

    [Fact]
    public void Turning_the_diagonal_on_keeps_the_keys_and_the_pairs()
    {
        var matrix = new CollisionMatrix<int>();
        matrix.SetSize(4);
        matrix[0, 1] = 1;
        matrix[2, 3] = 23;
        // Turning the diagonal on shifts cells: the pair (2, 3) moves from cell 5 to 8, and to 10
        // once there are five keys. Values must be moved along with their pairs rather than left
        // at their index.
        matrix.SelfIntersect = true;
        Assert.Equal(4, matrix.KeyCount);
        Assert.Equal(10, matrix.InternalArray.Count);
        Assert.Equal(1, matrix[1, 0]);
        Assert.Equal(23, matrix[3, 2]);
        matrix.SetSize(5);
        Assert.Equal(23, matrix[2, 3]);
        var copy = new CollisionMatrix<int>(matrix);
        Assert.Equal(23, copy[2, 3]);
        // Inverts the triangular number: 3*4/2 = 6, so 6 gives back 3.
        Assert.Equal(3, CollisionMatrixHelper.Untriangulate(6));
    }
}

public class LockableTests
{
    static (LockableHashSet<string> set, List<string> journal) Observed()
    {
        var set = new LockableHashSet<string>();
        var journal = new List<string>();
        set.OnChangesApplied += () => journal.Add("applied");
        // The flag is read inside the handler, so the journal shows that it has already changed
        // when the event is raised.
        set.OnLockChanged += () => journal.Add("lock " + set.IsLocked);
        return (set, journal);
    }

    [Fact]
    public void Locked_changes_wait_for_the_unlock_and_the_last_one_per_value_wins()
    {
        var (set, journal) = Observed();
        set.Add("present");
        set.Lock();
        set.Add("x");
        set.Add("y");
        set.Remove("y");
        set.Remove("present");
        // This cancels the removal recorded just before it, while for y the removal came last.
        // Until the unlock, readers still see just "present".
        set.Add("present");
        Assert.False(set.Contains("x"));
        Assert.Equal(1, set.Count);
        Assert.False(set.IsToRemove("present"));
        Assert.True(set.IsToRemove("y"));
        set.Unlock();
        Assert.Equal(["present", "x"], set.OrderBy(s => s));
        Assert.False(set.IsToRemove("y"));
        Assert.Equal(["lock True", "applied", "lock False"], journal);

        journal.Clear();
        // Unlocking an open set raises nothing, and a lock cycle without recorded changes skips
        // the applied event.
        set.Unlock();
        set.Lock();
        set.Unlock();
        Assert.Equal(["lock True", "lock False"], journal);
    }

    [Fact]
    public void A_locked_walk_skips_removed_values_and_does_not_visit_added_ones()
    {
        var set = new LockableHashSet<int>();
        for (var i = 0; i < 5; i++)
            set.Add(i);
        var visited = new List<int>();
        set.Lock();
        foreach (var value in set)
        {
            visited.Add(value);
            // Whichever value comes first marks the other four for removal, so the walk skips
            // them. If 0 came first, the set would end as 0 and 100. Without the lock, changing
            // the set inside foreach could break the enumeration.
            foreach (var other in Enumerable.Range(0, 5).Where(o => o != value && !visited.Contains(o)))
                set.Remove(other);
            set.Add(100 + value);
        }
        set.Unlock();
        Assert.Single(visited);
        Assert.Equal([visited[0], 100 + visited[0]], set.OrderBy(v => v));
    }

    [Fact]
    public void Nested_locks_hold_until_the_outer_unlock()
    {
        var (set, journal) = Observed();
        set.Lock();
        set.Lock();
        set.Add("x");
        // Locks are counted: this one lowers the depth without applying changes or raising events.
        set.Unlock();
        Assert.True(set.IsLocked);
        Assert.False(set.Contains("x"));
        set.Unlock();
        Assert.True(set.Contains("x"));
        Assert.Equal(["lock True", "applied", "lock False"], journal);
    }

    sealed class Fussy : IEquatable<Fussy>
    {
        public int Id;
        public bool Equals(Fussy? other) => other != null && other.Id == Id;
        public override bool Equals(object? obj) => Equals(obj as Fussy);
        public override int GetHashCode() => Id;
    }

    sealed class FussyList : LockableCollection<List<Fussy>, Fussy, List<Fussy>.Enumerator>
    {
        protected override List<Fussy>.Enumerator GetContainerEnumerator() => container.GetEnumerator();
        protected override void ContainerAdd(Fussy value)
        {
            // The refusal comes when a change is applied, so while locked the Add call itself
            // succeeds and Unlock throws.
            if (value.Id < 0)
                throw new InvalidOperationException("refused");
            base.ContainerAdd(value);
        }
    }

    [Fact]
    public void A_failing_change_still_empties_the_record_and_applies_the_others()
    {
        var list = new FussyList();
        list.Lock();
        list.Add(new Fussy { Id = 1 });
        list.Add(new Fussy { Id = -1 });
        list.Add(new Fussy { Id = 2 });
        Assert.Equal("refused", Assert.Throws<InvalidOperationException>(() => list.Unlock()).Message);
        Assert.False(list.IsLocked);
        // The refused item sat between the other two, so 2 is present only if work went on after
        // the failure.
        Assert.Equal([1, 2], list.Select(f => f.Id));
        // A second cycle would throw again if the refused change were still recorded.
        list.Lock();
        list.Unlock();
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Lists_and_dictionaries_follow_the_same_lock_rule()
    {
        var list = new LockableList<string>();
        list.Add("x");
        list.Add("x");
        Assert.Equal(2, list.Count);
        list.Lock();
        list.Add("y");
        // While locked the record holds one change per value, so two adds of y become one: 2 + 1 =
        // 3. Unlocked, both adds of x counted.
        list.Add("y");
        list.Unlock();
        Assert.Equal(3, list.Count);

        var map = new LockableDictionary<string, int>();
        map.Add("k", 1);
        // Adding an existing key overwrites its value instead of throwing as a plain Dictionary
        // would.
        map.Add("k", 2);
        Assert.True(map.TryGetValue("k", out var v) && v == 2);
        map.Lock();
        map.Add("j", 1);
        map.Add("j", 3);
        map.Remove("k");
        Assert.True(map.ContainsKey("k"));
        map.Unlock();
        Assert.True(map.Contains(new KeyValuePair<string, int>("j", 3)));
        Assert.False(map.ContainsKey("k"));

        var set = new LockableHashSet<int>();
        set.Add(1);
        set.Lock();
        set.Add(2);
        // Clear while locked covers the stored 1 and also the pending 2, so nothing is left after
        // the unlock.
        set.Clear();
        set.Unlock();
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void Untyped_current_outside_a_walk_fails()
    {
        System.Collections.IEnumerator walk = new LockableHashSet<int>().GetEnumerator();
        // MoveNext has not been called, so the untyped Current has no element and must throw
        // rather than return a default 0.
        Assert.Throws<InvalidOperationException>(() => walk.Current);
    }

    sealed class TimedLock : ILockableTimed
    {
        public event Action? OnLockChanged { add { } remove { } }
        public bool IsLocked => LockDurationLeft > 0;
        public float LockDurationLeft { get; set; }
        /// <summary>
        /// Replaces the remaining time outright, so any keeping or adding of time has to come from
        /// the extension methods.
        /// </summary>
        public void Lock(float duration) => LockDurationLeft = duration;
    }

    /// <summary>
    /// With 5 left, asking for 2 keeps 5 and asking for 8 gives 8. Comparisons with NaN are false,
    /// so NaN needs its own handling to end at the asked 3. Appending 1 then gives 6, 9 and 4, and
    /// clearing gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 5f)]
    [InlineData(5f, 8f, 8f)]
    [InlineData(float.NaN, 3f, 3f)]
    public void Timed_lock_at_least_for(float left, float asked, float expected)
    {
        var timed = new TimedLock { LockDurationLeft = left };
        Quellon.Core.Lockables.LockableTimedExtensions.LockAtLeastFor(timed, asked);
        Assert.Equal(expected, timed.LockDurationLeft);
        Quellon.Core.Lockables.LockableTimedExtensions.AppendLock(timed, 1f);
        Assert.Equal(expected + 1f, timed.LockDurationLeft);
        Quellon.Core.Lockables.LockableTimedExtensions.ClearLock(timed);
        Assert.Equal(0f, timed.LockDurationLeft);
    }
}
