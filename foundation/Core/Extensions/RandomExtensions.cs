/*
 * Draws numbers, vectors, strings and filled collections from the Random passed in, so a seeded
 * generator repeats its results if the calls keep their order. The integer methods mostly wrap
 * Next, while vectors and quaternions take each component from NextFloat. The FillRandom overloads
 * get their elements from a delegate and, except for an existing array, draw a count from 0 to
 * 255. Adding or reordering draws changes what comes after them.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Quellon.Core.Extensions;

/// <summary>Random values of every basic kind from a caller's generator. Main thread only (shared builder).</summary>
public static class RandomExtensions
{
    static readonly StringBuilder StringBuilder = new();

    /// <summary>
    /// The upper bound of Next is exclusive, so 256 is needed for 255 to be possible.
    /// </summary>
    public static byte NextByte(this Random random) => (byte)random.Next(0, 256);
    public static sbyte NextSbyte(this Random random) => (sbyte)random.Next(-128, 128);
    public static short NextShort(this Random random) => (short)random.Next(-32768, 32768);
    public static ushort NextUshort(this Random random) => (ushort)random.Next(0, 65536);
    public static char NextChar(this Random random) => (char)random.Next(0, 65536);
    /// <summary>
    /// Ranges from 0 to int.MaxValue - 1, so it is never negative; NextUint has the same range.
    /// </summary>
    public static int NextInt(this Random random) => random.Next();
    public static uint NextUint(this Random random) => (uint)random.Next();

    public static long NextLong(this Random random)
    {
        Span<byte> bytes = stackalloc byte[8];
        random.NextBytes(bytes);
        // A fixed byte order makes the same bytes give the same number on each platform. All 64
        // bits are random, so negative values occur.
        return BinaryPrimitives.ReadInt64LittleEndian(bytes);
    }

    public static ulong NextULong(this Random random) => unchecked((ulong)random.NextLong());

    /// <summary>Uniform in [0, 1).</summary>
    public static float NextFloat(this Random random)
    {
        var value = (float)random.NextDouble();
        // Narrowing a double just below 1 can round up to 1.
        return value < 1f ? value : MathF.BitDecrement(1f);
    }

    public static Vector2 NextVector2(this Random random)
    {
        var x = random.NextFloat();
        var y = random.NextFloat();
        return new Vector2(x, y);
    }

    public static Vector3 NextVector3(this Random random)
    {
        var x = random.NextFloat();
        var y = random.NextFloat();
        var z = random.NextFloat();
        return new Vector3(x, y, z);
    }

    public static Quaternion NextQuaternion(this Random random)
    {
        var x = random.NextFloat();
        var y = random.NextFloat();
        var z = random.NextFloat();
        var w = random.NextFloat();
        return new Quaternion(x, y, z, w);
    }

    public static bool NextBool(this Random random) => random.Next(0, 2) == 1;

    /// <summary>
    /// Characters come from the whole 16-bit range, so control characters and unpaired surrogates
    /// can appear. A length of zero or less gives an empty string.
    /// </summary>
    public static string NextString(this Random random, int lenght)
    {
        StringBuilder.Clear();
        for (var i = 0; i < lenght; i++)
            StringBuilder.Append(random.NextChar());
        var text = StringBuilder.ToString();
        StringBuilder.Clear();
        return text;
    }

    /// <summary>
    /// Old content is dropped first. A set can end up with fewer elements than were drawn, since it
    /// ignores duplicates.
    /// </summary>
    public static void FillRandom<T>(this ICollection<T> collection, Random random, Func<Random, T> element)
    {
        collection.Clear();
        var count = random.Next(0, 256);
        for (var i = 0; i < count; i++)
            collection.Add(element(random));
    }

    /// <summary>
    /// The collection is passed by ref so that one created here for a null reaches the caller.
    /// </summary>
    public static void FillRandom<TCollection, T>(this Random random, ref TCollection? collection, Func<Random, T> element)
        where TCollection : ICollection<T>, new()
    {
        collection ??= new TCollection();
        collection.FillRandom(random, element);
    }

    public static void FillRandom<T>(this Random random, ref T[]? array, Func<Random, T> element)
    {
        // An existing array keeps its length and is overwritten in place; only null leads to a
        // random length.
        array ??= new T[random.Next(0, 256)];
        for (var i = 0; i < array.Length; i++)
            array[i] = element(random);
    }

    public static void FillRandom<TKey, TValue>(this Random random, ref Dictionary<TKey, TValue>? dictionary,
        Func<Random, TKey> key, Func<Random, TValue> value) where TKey : notnull
    {
        dictionary ??= new Dictionary<TKey, TValue>();
        dictionary.Clear();
        var count = random.Next(0, 256);
        for (var i = 0; i < count; i++)
        {
            // The key is drawn before the value, an order that seeded results depend on. The
            // indexer overwrites a repeated key where Add would throw, so the final Count can be
            // below the drawn count.
            var k = key(random);
            dictionary[k] = value(random);
        }
    }
}
