/*
 * Tests the extension helpers for collections, vectors, random values, enums, strings, types and
 * scene objects. ExtensionTests covers those that work on plain values and needs no host, while
 * SceneExtensionTests inherits HostTest because it builds GameObject hierarchies and reads the
 * engine log. Small nested enums and classes serve as fixtures, chosen for their storage size,
 * inheritance depth or repeated attributes. Many expected values sit right on a boundary, so a
 * changed comparison or conversion shows up at once.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Quellon.Core.Extensions;

namespace Quellon.Tests;

public class ExtensionTests
{
    /// <summary>
    /// The start index is inclusive: 7 sits at index 1, so starting at 1 finds it and starting at 2
    /// does not. The result counts from the beginning of the list, not from the start index.
    /// </summary>
    [Theory]
    [InlineData(2, -1)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void IndexOf_searches_from_the_start_index(int start, int expected)
    {
        IReadOnlyList<int> list = [5, 7, 5, 9, 4];
        Assert.Equal(expected, list.IndexOf(7, start));
        Assert.Equal(3, list.IndexOf(9, 3));
    }

    [Fact]
    public void Collection_helpers()
    {
        var set = new HashSet<int> { 1 };
        Assert.False(set.AddB(1));
        Assert.True(set.AddB(2));
        Assert.True(set.RemoveB(2));
        var array = new[] { 1, 2, 3 };
        // GetLast returns a reference to the element, so assigning to the call writes into the
        // array itself.
        array.GetLast() = 9;
        Assert.Equal(9, array[2]);
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetLast());
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int> { 1 }.GetRandomIndex(new Random(1), -1));
        var list = new List<int> { 1, 2 };
        // The out value is the index the removed element had: 2 was at index 1. One element is
        // left, so the first TryPopLast succeeds and the second reports false on the empty list.
        Assert.Equal(2, list.PopLast(out var index));
        Assert.Equal(1, index);
        Assert.True(list.TryPopLast(out _));
        Assert.False(list.TryPopLast(out _));
        var map = new Dictionary<string, int> { ["a"] = 1 };
        // Removal with a value needs both key and value to match. The stored value is 1, not 2, so
        // the entry stays, and the Pop below can still return it.
        Assert.False(map.Remove("a", 2));
        Assert.Equal(1, map.Pop("a"));
        Assert.Throws<KeyNotFoundException>(() => map.Pop("a"));
    }

    public static TheoryData<Vector3, Vector3, Vector3, float, bool, float> Interceptions => new()
    {
        // target at (10,0,0) standing still, chaser at origin with speed 5: 2 s.
        { new Vector3(10, 0, 0), Vector3.Zero, Vector3.Zero, 5f, true, 2f },
        // target runs away faster than the chaser: no interception.
        { new Vector3(10, 0, 0), new Vector3(6, 0, 0), Vector3.Zero, 5f, false, 0f },
        // target runs towards the chaser at the chaser's own speed: meet after 1 s.
        { new Vector3(10, 0, 0), new Vector3(-5, 0, 0), Vector3.Zero, 5f, true, 1f },
        // same speed running away: never (the square term vanishes).
        { new Vector3(10, 0, 0), new Vector3(5, 0, 0), Vector3.Zero, 5f, false, 0f },
        // crossing faster than the chaser, too far off to the side: no real solution.
        { new Vector3(0, 0, 10), new Vector3(10, 0, 0), Vector3.Zero, 1f, false, 0f },
    };

    /// <summary>
    /// Interception solves (v² - speed²)t² + 2(d·v)t + d² = 0, with d from chaser to target, and
    /// needs a positive root. At equal speeds the square term is gone: running towards the chaser
    /// gives -100t + 100 = 0, so t = 1, while running away gives 100t + 100 = 0, so t = -1, which
    /// is refused. On failure the position is zero and the time is not checked.
    /// </summary>
    [Theory, MemberData(nameof(Interceptions))]
    public void PredictPos_reports_success_only_with_a_real_interception(Vector3 a, Vector3 v, Vector3 b, float speed, bool ok, float time)
    {
        Assert.Equal(ok, Vector3Ext.PredictPos(a, v, b, speed, out var pos, out var t));
        if (!ok)
        {
            Assert.Equal(Vector3.Zero, pos);
            return;
        }
        Assert.Equal(time, t, 3);
        Assert.Equal(a + v * t, pos);
        Assert.True(float.IsFinite(pos.X));
    }

    [Fact]
    public void IsInAngle_compares_with_the_angles_dot_product()
    {
        var forward = Vector3.UnitZ;
        // The vector is not normalised: both samples point straight forward, yet length 0.5 passes
        // and 0.49 fails. The mark for 90 degrees thus lies at a dot product of about 0.5, with
        // the bound itself included. At 360 degrees even the opposite direction, with -1, passes.
        Assert.True(new Vector3(0, 0, 0.5f).IsInAngle(forward, 90f));
        Assert.False(new Vector3(0, 0, 0.49f).IsInAngle(forward, 90f));
        Assert.True((-forward).IsInAngle(forward, 360f));
        // The distance equals the range here, so the limit is inclusive.
        Assert.True(Vector3.One.InRange(Vector3.Zero, MathF.Sqrt(3f)));
    }

    [Fact]
    public void Random_values_cover_their_whole_range()
    {
        var random = new Random(3);
        var bools = Enumerable.Range(0, 200).Select(_ => random.NextBool()).ToArray();
        Assert.Contains(true, bools);
        Assert.Contains(false, bools);

        var floats = Enumerable.Range(0, 2000).Select(_ => random.NextFloat()).ToArray();
        // BitDecrement(1f) is the largest float below 1, so the check excludes 1 itself.
        Assert.All(floats, f => Assert.InRange(f, 0f, MathF.BitDecrement(1f)));
        Assert.Contains(floats, f => f > 0.9f);
        // This double is below 1 but rounds to exactly 1 when narrowed to float, so a bare cast
        // would break the upper bound.
        Assert.True(new ScriptedRandom([0.99999999999]).NextFloat() < 1f);

        var quaternions = Enumerable.Range(0, 500).Select(_ => random.NextQuaternion()).ToArray();
        // No unit quaternion can meet this, since 0.9² + 0.5² = 1.06 is above 1. The components
        // are drawn independently and the result is not normalised.
        Assert.Contains(quaternions, q => q.W > 0.9f && q.X > 0.5f);
        Assert.Contains(Enumerable.Range(0, 500).Select(_ => random.NextVector3()), v => v.Z > 0.9f);
        Assert.Equal(7, random.NextString(7).Length);
    }

    [Fact]
    public void FillRandom_fills_given_arrays_fully_and_makes_missing_ones_small()
    {
        var random = new Random(1);
        // Longer than the 255 allowed for a newly made array, which shows that a given array keeps
        // its length and is filled to the end.
        int[]? array = new int[300];
        random.FillRandom(ref array, _ => 4);
        Assert.All(array!, x => Assert.Equal(4, x));
        int[]? none = null;
        random.FillRandom(ref none, _ => 1);
        Assert.InRange(none!.Length, 0, 255);
        Dictionary<int, int>? map = null;
        // Keys come from 0 to 2 only, so repeats are likely once more than a few entries are
        // drawn. They must not throw, and the map can end up with 3 entries at most.
        random.FillRandom(ref map, r => r.Next(0, 3), _ => 1);
        Assert.InRange(map!.Count, 0, 3);
    }

    enum Small : byte { Max = 255 }
    enum Signed : sbyte { Minus = -2 }
    enum Wide : long { Big = 1L << 40 }

    [Fact]
    public void Enum_conversions_read_only_the_enums_own_storage()
    {
        // A one-byte enum widened to 64 bits must not pick up neighbouring bytes.
        Assert.Equal(255L, Small.Max.AsLong());
        Assert.Equal(255UL, Small.Max.AsUlongUnsafe());
        // A signed enum is sign-extended: the single byte 0xFE becomes -2, not 254.
        Assert.Equal(-2L, Signed.Minus.AsLong());
        Assert.Equal(-2, Signed.Minus.AsInt());
        // Narrowing keeps the low 32 bits without a check. Bit 40 lies above them, so the result
        // is 0.
        Assert.Equal(0, Wide.Big.AsInt());
        Assert.Equal(Small.Max, 255L.AsUnsafe<Small>());
        Assert.Equal(Wide.Big, (1L << 40).AsUnsafe<Wide>());
        Assert.Equal(Signed.Minus, (-2).AsUnsafe<Signed>());

        // Through a boxed Enum the conversion is checked, unlike the generic ones above: 255 fits
        // an int but exceeds the sbyte maximum of 127, so it throws.
        Enum boxed = Small.Max;
        Assert.Equal(255, boxed.AsInt());
        Assert.Throws<OverflowException>(() => boxed.AsSbyte());
    }

    [Fact]
    public void Enum_names_values_and_flags()
    {
        Assert.Equal(["Max"], Enums.GetNames<Small>());
        // The same array instance comes back on a second call, so callers share it and must not
        // change its contents.
        Assert.Same(Enums.GetValues<Signed>(), Enums.GetValues<Signed>());
        Assert.Equal("Big", Wide.Big.GetNameCached());
        Assert.True(Enums.HasFlagFast(BindingFlags.Public | BindingFlags.Static, BindingFlags.Static));
        var bits = new List<long>();
        // 10 is binary 1010, so the enumerator yields 2 and then 8, lowest bit first. Reading
        // Current before the first step throws, as the last check shows.
        foreach (var bit in new EnumFlagsEnumerator(10))
            bits.Add(bit);
        Assert.Equal([2L, 8L], bits);
        Assert.Throws<ArgumentOutOfRangeException>(() => new EnumFlagsEnumerator(10).Current);
    }

    /// <summary>
    /// A run of capitals stays together, and its last capital starts the next word: ABCWord splits
    /// before W. The case of the first letter is left alone.
    /// </summary>
    [Theory]
    [InlineData("ABCWord", "ABC Word")]
    [InlineData("someValueHere", "some Value Here")]
    public void SplitCamelCase_puts_spaces_between_words(string input, string expected) => Assert.Equal(expected, input.SplitCamelCase());

    [Fact]
    public void String_helpers()
    {
        Assert.Equal("Abc", "abc".FirstCharToUpper());
        // Throws matches the exact exception type, so empty input must give ArgumentException
        // itself and null input ArgumentNullException.
        var empty = Assert.Throws<ArgumentException>(() => "".FirstCharToUpper());
        Assert.StartsWith("input cannot be empty", empty.Message);
        Assert.Equal("input", empty.ParamName);
        Assert.Throws<ArgumentNullException>(() => ((string)null!).FirstCharToUpper());
        Assert.Equal("arm", "leftarmright".RemoveSides());
        // The hyphen goes along with the digits.
        Assert.Equal("ab", "a-1b2".RemoveDigits());
        var builder = new System.Text.StringBuilder("abcdef");
        // PopLast(1) leaves abcde and RemoveFrom(3) cuts it to abc. The clearing matters for the
        // next line, which reuses the builder and expects nothing but two tabs and x.
        Assert.Equal("abc", builder.PopLast(1).RemoveFrom(3).ToStringAndClear());
        Assert.Equal("\t\tx", builder.AppendIntended(2, "x").ToString());
    }

    class Base<T>
    {
#pragma warning disable CS0169 // read by reflection only
        private T? x;
#pragma warning restore CS0169
    }
    class Middle : Base<int> { }
    /// <summary>
    /// Two levels below the generic base, so a lookup that inspects just the direct parent would
    /// miss it.
    /// </summary>
    class Leaf : Middle { }

    [AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
    sealed class TagAttribute : Attribute { }

    [Tag, Tag]
    class Tagged { }

    [Fact]
    public void Type_helpers()
    {
        // The nice name joins type arguments without a separator and uses runtime names, so the
        // expected text is Dictionary<StringInt32>. GetNameOrAlias gives the C# keyword instead.
        Assert.Equal("Dictionary<Stringint>".Replace("int", "Int32"), typeof(Dictionary<string, int>).GetNiceName());
        Assert.Equal("int", typeof(int).GetNameOrAlias());
        Assert.True(typeof(Leaf).TryGetBaseGeneric(out var generic));
        Assert.Equal(typeof(Base<int>), generic);
        Assert.False(typeof(object).TryGetBaseGeneric(out _));
        // The open generic is the receiver and the candidate subclass the argument, the reverse of
        // the usual IsSubclassOf order.
        Assert.True(typeof(Base<>).IsSubclassOfRawGeneric(typeof(Leaf)));
        Assert.False(typeof(Base<>).IsInstantiatable());
        var ambiguous = Assert.Throws<AmbiguousMatchException>(() => typeof(Tagged).GetCustomAttributeC<TagAttribute>());
        Assert.Equal("More than one of the requested attributes was found.", ambiguous.Message);
        var found = new List<TagAttribute>();
        typeof(Tagged).GetCustomAttributes(found);
        Assert.Equal(2, found.Count);
        // A private field of a base class: found only when the walk up the hierarchy is asked for.
        var inherited = typeof(Leaf).GetFieldExt("x", BindingFlags.NonPublic | BindingFlags.FlattenHierarchy | BindingFlags.Instance);
        Assert.NotNull(inherited);
        Assert.Equal(typeof(Base<int>), inherited!.DeclaringType);
        Assert.Equal(typeof(int), inherited.FieldType);
        Assert.Null(typeof(Leaf).GetFieldExt("x", BindingFlags.NonPublic | BindingFlags.Instance));
        Assert.Null(typeof(Leaf).GetFieldExt("missing", BindingFlags.NonPublic | BindingFlags.FlattenHierarchy | BindingFlags.Instance));
    }
}

public class SceneExtensionTests : HostTest
{
    [Fact]
    public void Hierarchy_counts_and_searches()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform);
        new GameObject("b").Transform.SetParent(root.Transform);
        new GameObject("c").Transform.SetParent(a.Transform);

        // The count includes the transform itself: 1 for a lone object, and 4 for root, a, b and
        // c.
        Assert.Equal(1, Transforms.ChildCount(new GameObject("single").Transform));
        Assert.Equal(4, Transforms.ChildCount(root.Transform));
        var marker = root.AddComponent<Marker>();
        Assert.True(marker.FindInChildrenRecursive(t => t.Name == "c", out var c));
        Assert.Equal("c", c!.Name);
        Assert.False(marker.FindInChildrenRecursive(t => t.Name == "zz", out var none));
        Assert.Null(none);

        // Checked on c, a grandchild, so the layer has to reach below the direct children.
        root.SetLayerRecursively(5);
        Assert.Equal(5, c.GameObject.Layer);
    }

    [Fact]
    public void Name_hash_map_logs_duplicates_and_skips_their_children()
    {
        var root = new GameObject("root");
        var first = new GameObject("twin");
        first.Transform.SetParent(root.Transform);
        var second = new GameObject("twin");
        second.Transform.SetParent(root.Transform);
        // Children are visited last first, so the earlier sibling is the repeat.
        new GameObject("under first").Transform.SetParent(first.Transform);

        var map = new Dictionary<int, Transform>();
        // Keys are name hash codes. .NET randomises string hashes per process, so the expected
        // keys are computed here and cannot be written as constants.
        root.Transform.GetNameValues(map);

        Assert.Equal(2, map.Count);
        Assert.Same(second.Transform, map["twin".GetHashCode()]);
        Assert.DoesNotContain("under first".GetHashCode(), map.Keys);
        var errors = Host.Log.OfType(LogType.Error).ToArray();
        // A repeat logs two errors: the first has the rejected transform as its context, the
        // second the one already stored, so both can be located.
        Assert.Equal(["Contains twin", "   Target"], errors.Select(e => e.Message));
        Assert.Equal([first.Transform, second.Transform], errors.Select(e => e.Context));
        // Keys of any type but the hash's cannot be filled, and a string-keyed map is refused with
        // an exception.
        Assert.Throws<ArgumentException>(() => root.Transform.GetNameValues(new Dictionary<string, Transform>()));
    }

    [Fact]
    public void Closest_and_farthest_keep_the_first_of_equal_distances()
    {
        var near = new GameObject("near").AddComponent<Marker>();
        var twin = new GameObject("twin").AddComponent<Marker>();
        var far = new GameObject("far").AddComponent<Marker>();
        near.Transform.Position = new Vector3(1, 0, 0);
        twin.Transform.Position = new Vector3(-1, 0, 0);
        far.Transform.Position = new Vector3(9, 0, 0);
        IReadOnlyList<Marker> all = [near, twin, far];

        // near and twin are both at distance 1, so list order decides and the earlier one wins.
        Assert.Same(near, all.GetClosest(Vector3.Zero));
        Assert.Same(far, all.GetFarthest(Vector3.Zero));
        // The filter refuses all candidates, which must end in false and null, not in an arbitrary
        // element.
        Assert.False(all.GetClosest(Vector3.Zero, m => m.Transform.Position, out var nothing, _ => false));
        Assert.Null(nothing);
        IReadOnlyList<Vector3> points = [new(3, 0, 0), new(2, 0, 0)];
        Assert.Equal(new Vector3(2, 0, 0), points.GetClosest(Vector3.Zero));
    }

    [Fact]
    public void Reflection_copy_copies_declared_state_of_the_same_type_only()
    {
        var source = new GameObject("s").AddComponent<Marker>();
        source.Awakes = 42;
        var copy = (Marker)new GameObject("t").AddComponentReflection(source);
        Assert.Equal(42, copy.Awakes);
        // The copied state must stop short of the link to the owning object, or the new component
        // would claim to sit on the source's GameObject.
        Assert.NotSame(source.GameObject, copy.GameObject);
    }
}
