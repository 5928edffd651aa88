/*
 * Tests the generator helpers, one class each for SeededRandom, Noise, AnimationCurve and
 * GeneratorVariables. Random input comes from SeededRandom with fixed seeds, so a failing run can
 * be repeated exactly. The variables tests also use curves, to check fallback and copying.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Generation;

public class SeededRandomTests
{
    [Fact]
    public void TheSequenceDependsOnTheSeedOnly()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);
        // ToArray draws the fifty numbers once. As a lazy query it would run again in the second
        // assertion and continue from where a had stopped.
        var sa = Enumerable.Range(0, 50).Select(_ => a.Next(-10000, 10000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 50).Select(_ => b.Next(-10000, 10000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 50).Select(_ => c.Next(-10000, 10000)));
    }

    [Fact]
    public void RangesAreHalfOpenAndCoverTheirValues()
    {
        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound is excluded, so the results are -3 to 3: seven values, which is the
            // count expected after the loop.
            int v = r.Next(-3, 4);
            Assert.InRange(v, -3, 3);
            seen.Add(v);
            double d = r.NextDouble();
            Assert.True(d >= 0 && d < 1);
            float f = r.Range(2f, 5f);
            Assert.True(f >= 2f && f < 5f);
        }
        Assert.Equal(7, seen.Count);
        // An empty range returns its bound, while a minimum above the maximum throws.
        Assert.Equal(5, r.Next(5, 5));
        Assert.Equal(int.MinValue, new SeededRandom(1).Next(int.MinValue, int.MinValue + 1));
        // The width of this range doesn't fit in an int, so a plain int subtraction would
        // overflow.
        Assert.InRange(new SeededRandom(1).Next(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(4, 3));
        Assert.Throws<ArgumentException>(() => r.Pick(Array.Empty<int>()));
    }

    [Fact]
    public void ItServesWhereASystemRandomIsAsked()
    {
        // Typed as the base class, so Shuffle is called as on any System.Random; the result must
        // match the same seed used directly.
        System.Random r = new SeededRandom(9);
        var items = Enumerable.Range(0, 20).ToArray();
        r.Shuffle(items);
        var again = Enumerable.Range(0, 20).ToArray();
        new SeededRandom(9).Shuffle(again);
        Assert.Equal(items, again);
    }
}

public class NoiseTests
{
    [Fact]
    public void NoiseStaysInUnitRangeIsSmoothAndVaries()
    {
        var r = new SeededRandom(3);
        // Each minimum starts at the top of the range and each maximum at the bottom, so the first
        // sample replaces them.
        float min2 = 1, max2 = 0, min3 = 1, max3 = 0;
        for (int i = 0; i < 20000; i++)
        {
            float x = r.Range(-300f, 300f), y = r.Range(-300f, 300f), z = r.Range(-300f, 300f);
            float n2 = Noise.Perlin(x, y), n3 = Noise.Perlin(x, y, z);
            Assert.InRange(n2, 0f, 1f);
            Assert.InRange(n3, 0f, 1f);
            (min2, max2, min3, max3) = (MathF.Min(min2, n2), MathF.Max(max2, n2), MathF.Min(min3, n3), MathF.Max(max3, n3));
            // A step of 0.001 may move the value by less than 0.01, which rules out jumps between
            // cells.
            Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n2) < 0.01f);
            Assert.True(MathF.Abs(Noise.Perlin(x, y, z + 0.001f) - n3) < 0.01f);
        }
        Assert.True(max2 - min2 > 0.6f && max3 - min3 > 0.6f, $"2D {min2}..{max2}, 3D {min3}..{max3}");
        // At whole coordinates gradient noise is zero before scaling, which lands on the middle of
        // the 0 to 1 range.
        Assert.Equal(0.5f, Noise.Perlin(3f, -7f), 5);
        Assert.Equal(0.5f, Noise.Perlin(3f, -7f, 12f), 5);
        // The pattern repeats every 256 units. Only three decimals are compared because adding 256
        // costs the float some precision.
        Assert.Equal(Noise.Perlin(1.3f, 2.7f, 0.1f), Noise.Perlin(1.3f + 256f, 2.7f, 0.1f), 3);
    }
}

public class AnimationCurveTests
{
    /// <summary>
    /// The line falls from 1 at time 0 to 0 at time 1, so 0.25 gives 0.75. Times -1 and 3 lie
    /// outside the keys and take the nearest end's value.
    /// </summary>
    public static TheoryData<float, float> LinearDown => new() { { -1f, 1f }, { 0f, 1f }, { 0.25f, 0.75f }, { 0.5f, 0.5f }, { 1f, 0f }, { 3f, 0f } };

    [Theory]
    [MemberData(nameof(LinearDown))]
    public void ALinearCurveIsStraightAndHoldsItsEnds(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 1, 1, 0).Evaluate(t), 5);

    [Fact]
    public void KeysStayInTimeOrderAndFlatKeysEaseBetween()
    {
        // The later key is given first on purpose, to show that the curve sorts them.
        var c = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        Assert.Equal(new[] { 0f, 1f }, c.Keys.Select(k => k.Time));
        Assert.Equal(5f, c.Evaluate(0.5f), 4);
        // A straight line would give exactly 1 here.
        Assert.True(c.Evaluate(0.1f) < 1f); // eases in: flat slope at the first key
        // Time 1 is already taken, so the curve still has two keys afterwards.
        c.AddKey(new Keyframe(1, 20));
        Assert.Equal(2, c.Length);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Throws<ArgumentException>(() => c.AddKey(new Keyframe(float.NaN, 1)));
    }
}

public class GeneratorVariablesTests
{
    [Fact]
    public void AMissingVariableIsCreatedWithTheDefaultAndKeptAfterwards()
    {
        var v = new GeneratorVariables();
        Assert.Equal(0.1f, v.GetFloat("Noise Scale", 0.1f));
        // The first call stored 0.1, so this other default is ignored.
        Assert.Equal(0.1f, v.GetFloat("Noise Scale", 0.7f));
        Assert.Equal(new Vector3(0.5f, 2, 0), v.GetVector3("Drive", new Vector3(0.5f, 2, 0)));
        Assert.Equal("Untagged", v.GetString("Tag", "Untagged"));
        Assert.Equal(new[] { "Noise Scale", "Drive", "Tag" }, v.Names);
    }

    [Fact]
    public void NumbersConvertWhereNothingIsLostAndOtherMismatchesNameTheVariable()
    {
        var v = new GeneratorVariables().Set("Mode", 2).Set("Power", 3f).Set("Half", 1.5f).Set("Tag", "Wall");
        // The whole number 2 reads as a float and 3.0 as an int, but 1.5 would lose its half and
        // throws.
        Assert.Equal(2f, v.GetFloat("Mode", 0));
        Assert.Equal(3, v.GetInt("Power", 0));
        var e = Assert.Throws<InvalidOperationException>(() => v.GetInt("Half", 0));
        Assert.Contains("\"Half\"", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => v.GetColor("Tag", Color.Red));
        Assert.Contains("\"Tag\"", e.Message);
        Assert.Equal("Wall", v.GetString("Tag", "x")); // the stored value is untouched
    }

    [Fact]
    public void AnEmptyCurveVariableGivesTheDefaultCurve()
    {
        var fallback = AnimationCurve.Linear(0, 1, 1, 0);
        var v = new GeneratorVariables().Set("Intensity Curve", (AnimationCurve?)null);
        // The fallback is returned but not stored: the variable itself is still null on the next
        // line.
        Assert.Same(fallback, v.GetCurve("Intensity Curve", fallback));
        Assert.Null(v["Intensity Curve"]);
        var own = AnimationCurve.Linear(0, 0, 1, 1);
        v.Set("Intensity Curve", own);
        Assert.Same(own, v.GetCurve("Intensity Curve", fallback));
        var copy = new GeneratorVariables().CopyFrom(v);
        // CopyFrom makes a new curve with the same keys, so the two sets don't share one.
        Assert.NotSame(own, copy.GetCurve("Intensity Curve", fallback));
        Assert.Equal(0.25f, copy.GetCurve("Intensity Curve", fallback).Evaluate(0.25f), 5);
    }
}
