/*
 * Pins down the game's collections: dictionaries that keep order or read defaults, a list drawn by
 * weight, and one that grows by cloning. Several keep a stored form beside the form used for
 * lookups. OnAfterDeserialize rebuilds the lookup form from the stored one, and tests either call
 * it by hand or leave it to the asset and save loaders. Tests that draw at random, spawn objects
 * or go through those loaders create a HeadlessHost first; the plain dictionaries need none.
 */
using Collections;
using Common.Collections;
using Engine;
using Utils;
using Utils.Extensions;

namespace Game.Tests;

public class CollectionsTests
{
    [Fact]
    public void Serializable_dictionary_keeps_insertion_order_through_removals_and_sets()
    {
        var d = new SerializableDictionary<string, int> { { "A", 1 }, { "B", 2 }, { "C", 3 } };
        Assert.True(d.Remove("B"));
        Assert.False(d.Remove("B"));
        // Removing B moves C from position 2 to 1, and the lookup by key has to follow, or d["C"]
        // would look in the wrong place.
        Assert.Equal("C", d.list[1].Key);
        Assert.Equal(3, d["C"]);
        // Setting a known key keeps its place, while a new key goes to the end.
        d["A"] = 10;
        d["D"] = 4;
        Assert.Equal(new[] { "A", "C", "D" }, d.Keys);
        Assert.Equal(new[] { 10, 3, 4 }, d.Values);
        Assert.Equal("An element with the same key already exists in the dictionary.", Assert.Throws<ArgumentException>(() => d.Add("A", 0)).Message);
        Assert.Throws<KeyNotFoundException>(() => d["B"]);
        Assert.Equal("The passed dictionary is null.", Assert.Throws<ArgumentException>(() => new SerializableDictionary<string, int>(null!)).Message);
    }

    [Fact]
    public void Serializable_dictionary_pair_operations_compare_the_value_too()
    {
        // Typed as the interface to reach the pair forms of Contains and Remove. A right key with
        // a wrong value must be neither found nor removed.
        ICollection<KeyValuePair<string, int>> d = new SerializableDictionary<string, int> { { "A", 1 } };
        Assert.False(d.Contains(new("A", 2)));
        Assert.False(d.Remove(new("A", 2)));
        Assert.Single(d);
        Assert.True(d.Contains(new("A", 1)));
        Assert.True(d.Remove(new("A", 1)));
        Assert.Empty(d);
    }

    [Fact]
    public void Serializable_dictionary_copies_out_and_rebuilds_its_positions_after_a_load()
    {
        var d = new SerializableDictionary<string, int> { { "A", 1 }, { "B", 2 } };
        var array = new KeyValuePair<string, int>[3];
        d.CopyTo(array, 1);
        Assert.Equal(new KeyValuePair<string, int>("B", 2), array[2]);
        // Two entries starting at index 2 would need four slots, and the array has three.
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentException>(() => d.CopyTo(array, 2)).Message);

        d.list.Reverse(); // as a load would replace the stored list
        // After the reversal B is at 0 and A at 1, so the remembered positions are stale until
        // this call. Removing B then moves A to 0, which the last check reads through.
        d.OnAfterDeserialize();
        Assert.Equal(2, d["B"]);
        Assert.True(d.Remove("B"));
        Assert.Equal(1, d["A"]);
    }

    [Fact]
    public void Serialized_dictionary_stores_an_empty_dictionary_as_empty()
    {
        var d = new SerializedDictionary<string, int> { ["a"] = 1 };
        d.OnBeforeSerialize();
        d.OnAfterDeserialize();
        Assert.Equal(1, d["a"]);

        // The arrays still hold "a" from the first round. Unless OnBeforeSerialize overwrites them
        // when the dictionary is empty, the old entry would come back.
        d.Clear();
        d.OnBeforeSerialize();
        d.OnAfterDeserialize();
        Assert.Empty(d);

        // Bad stored data is refused, not patched up: a repeated key throws, and so do keys and
        // values of different lengths.
        var dup = new SerializedDictionary<string, int> { mKeys = new[] { "x", "x" }, mValues = new[] { 1, 2 } };
        Assert.Throws<ArgumentException>(() => dup.OnAfterDeserialize());
        var uneven = new SerializedDictionary<string, int> { mKeys = new[] { "x" }, mValues = Array.Empty<int>() };
        Assert.Throws<InvalidDataException>(() => uneven.OnAfterDeserialize());
    }

    [Fact]
    public void Safe_dictionaries_read_defaults_and_never_store_a_zero_count()
    {
        var safe = new SafeDictionary<string, string> { ["a"] = "x" };
        Assert.Null(safe["missing"]);
        safe["a"] = "y";
        Assert.Equal("y", safe["a"]);

        var counts = new SafeIntDictionary<string> { ["a"] = 2, ["b"] = 3 };
        // Writing 0 removes an existing key and does not add a missing one, so only b is left.
        // Reading a key that is absent gives 0.
        counts["a"] = 0;
        counts["zzz"] = 0;
        Assert.Equal(0, counts["a"]);
        Assert.Single(counts);
    }

    /// <summary>
    /// The weights 1, 3 and 3 add up to 7, so a owns one seventh of the draw, about 0.143.
    /// </summary>
    private static RandomList<string> Abc()
    {
        var list = new RandomList<string>();
        list.Add(new RandomList.Element<string>("a", 1));
        list.Add(new RandomList.Element<string>("b", 3));
        list.Add(new RandomList.Element<string>("c", 3));
        return list;
    }

    [Fact]
    public void Random_list_draws_by_weight()
    {
        using var host = new HeadlessHost();
        var list = Abc();
        Assert.Equal(7u, list.Total);
        // 0.1 * 7 = 0.7 falls within the single point of a, while 0.5 * 7 = 3.5 lies past it. The
        // second check accepts b or c, leaving their order open.
        Assert.Equal("a", list.GetRandom(0.1f).value);
        Assert.Contains(list.GetRandom(0.5f).value, new[] { "b", "c" });
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetRandom(1.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RandomList<string>().GetRandom(0f));
        // A weight of 0 is raised to 1, so an element can still be drawn.
        Assert.Equal(1u, new RandomList.Element<string>("z", 0).Point);

        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        for (int i = 0; i < 7000; i++) counts[list.Random()]++;
        // About 1000 of the 7000 draws should be a, with a standard deviation near 29. The range
        // is about ten times that on either side, so chance will hardly ever fail it.
        Assert.InRange(counts["a"], 700, 1300);
    }

    [Fact]
    public void Random_list_removal_keeps_the_total_right_and_comes_back_on_rebuild()
    {
        using var host = new HeadlessHost();
        var list = Abc();
        // Built separately from the one in the list, so Remove has to match by content.
        var b = new RandomList.Element<string>("b", 3);
        Assert.True(list.Remove(b));
        Assert.False(list.Remove(b));
        Assert.Equal(4u, list.Total);
        // With b gone, a has 1 point and c has 3: 0.9 * 4 = 3.6 lands on c.
        Assert.Equal("c", list.GetRandom(0.9f).value);
        // Remove takes b out of the draw only. The stored values keep all three, which is how the
        // rebuild below gets back to 7.
        Assert.Equal(3, list.Values.Count);

        list.OnAfterDeserialize();
        Assert.Equal(7u, list.Total);
        list.UpdateProbabilities();
        Assert.Equal(3f / 7f, list.Values[1].Probability, 5);
        list.Clear();
        Assert.Equal(0u, list.Total);
    }

    /// <summary>A settings asset with containers that keep a stored form.</summary>
    public sealed class DrawTableAsset : ScriptableAsset
    {
        /// <summary>
        /// The JSON fills only the stored parts, "values" here and "array" in the field below; the
        /// total and the set have to be built from them.
        /// </summary>
        public RandomList<string> draws = new();
        public Quellon.Collections.CollectionWrapper<HashSet<int>, int> picked = new();
    }

    [Fact]
    public void Saved_and_shipped_containers_set_themselves_up_without_being_told()
    {
        string dir = Path.Combine(Path.GetTempPath(), "renovate-containers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "Draws.json"), """
                { "$type": "DrawTableAsset",
                  "draws": { "values": [ { "value": "a", "point": 1 }, { "value": "b", "point": 3 } ] },
                  "picked": { "array": [4, 5, 4] } }
                """);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its directory.
            using var host = new HeadlessHost();
            host.MakeCurrent();
            host.GetSystem<AssetLibrary>().ContentRoot = dir;

            // Read from a content file: the draw table and the set are built from what was read.
            var asset = GameAssets.Get<DrawTableAsset>("Draws");
            // Nothing here calls OnAfterDeserialize, so a total of 1 + 3 = 4 shows that the loader
            // did.
            Assert.Equal(4u, asset.draws.Total);
            Assert.Equal("b", asset.draws.GetRandom(0.9f).value);
            // The stored array holds 4 twice and the set keeps it once. Order is needed because a
            // HashSet promises no order.
            Assert.Equal(new[] { 4, 5 }, asset.picked.collection.Order());

            // Through the save file and back: the same.
            var saves = host.GetSystem<StorageSystem>().Saves;
            saves.Save("draws", asset.draws);
            saves.Save("picked", new Quellon.Collections.CollectionWrapper<HashSet<int>, int> { array = [7, 8] });
            // The default passed in is empty, so a total of 4 can only come from the save.
            var draws = saves.Load("draws", new RandomList<string>());
            Assert.Equal(4u, draws.Total);
            Assert.Equal("a", draws.GetRandom(0.1f).value);
            Assert.Equal(new[] { 7, 8 }, saves.Load("picked", new Quellon.Collections.CollectionWrapper<HashSet<int>, int>()).collection.Order());

            // Containers stored as plain maps and sets keep their entries.
            saves.Save("map", new Quellon.Collections.SerializedDictionary<string, int> { ["x"] = 1 });
            Assert.Equal(1, saves.Load("map", new Quellon.Collections.SerializedDictionary<string, int>())["x"]);
            Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Expandable_list_clones_its_first_entry_under_its_parent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var first = new GameObject("Item");
        first.Transform.SetParent(parent.Transform);
        var list = new AutoExpandableList<Marker>(new[] { first.AddComponent<Marker>() });
        int spawned = 0;
        list.OnSpawn += _ => spawned++;

        // Reading index 3 of a one-entry list adds three clones. OnSpawn fires for the clones, not
        // for the entry given at the start.
        var fourth = list[3];

        Assert.Equal(4, list.List.Count);
        Assert.Equal(3, spawned);
        Assert.Same(parent.Transform, fourth.Transform.Parent);
        // Trim switches off what lies past the count and keeps it in the list.
        list.Trim(2);
        Assert.Equal(new[] { true, true, false, false }, list.List.Select(m => m.GameObject.ActiveSelf));
        // With no first entry there is nothing to clone, so even index 0 throws.
        Assert.Throws<InvalidOperationException>(() => new AutoExpandableList<Marker>(Array.Empty<Marker>())[0]);
    }

    [Fact]
    public void Is_same_compares_objects_by_identity_and_order()
    {
        // Plain objects equal only themselves, so swapped order and different length must both
        // fail.
        object x = new(), y = new();
        Assert.True(new[] { x, y }.IsSame(new[] { x, y }));
        Assert.False(new[] { x, y }.IsSame(new[] { y, x }));
        Assert.False(new[] { x }.IsSame(new[] { x, x }));
    }

    public sealed class Marker : Component { }
}
