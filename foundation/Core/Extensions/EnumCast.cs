/*
 * Converts between enums and integers by two routes, boxed through Convert or typed through the
 * raw storage. Typed enum-to-integer forms go through Widen, which yields a long, and then cast
 * down. Integer-to-enum forms go through Narrow, which keeps the low bits that fit the enum. Both
 * choose their case by the enum's size, and Widen also asks IsUnsigned how to extend. No state is
 * kept.
 */
using System.Runtime.CompilerServices;

namespace Quellon.Core.Extensions;

/// <summary>
/// Enum to integer and back. The checked forms take a boxed enum and throw on overflow; the typed forms
/// convert through the enum's own storage width (sign or zero extended, then narrowed unchecked), so no
/// form ever reads bytes beyond the value.
/// </summary>
public static class EnumCast
{
    /// <summary>
    /// Chosen when the static type is Enum itself; a concrete enum type binds to the generic form,
    /// which needs no boxing. A value of 300 throws OverflowException here.
    /// </summary>
    public static byte AsByte(this Enum value) => Convert.ToByte(value);
    public static sbyte AsSbyte(this Enum value) => Convert.ToSByte(value);
    public static short AsShort(this Enum value) => Convert.ToInt16(value);
    public static ushort AsUshort(this Enum value) => Convert.ToUInt16(value);
    public static int AsInt(this Enum value) => Convert.ToInt32(value);
    public static uint AsUint(this Enum value) => Convert.ToUInt32(value);
    public static long AsLong(this Enum value) => Convert.ToInt64(value);
    public static ulong AsUlong(this Enum value) => Convert.ToUInt64(value);

    /// <summary>
    /// Keeps only the low 8 bits, so an int-backed value of 300 gives 44 (300 - 256) instead of
    /// throwing.
    /// </summary>
    public static byte AsByte<T>(this T value) where T : unmanaged, Enum => unchecked((byte)Widen(value));
    public static sbyte AsSbyte<T>(this T value) where T : unmanaged, Enum => value.AsSbyteUnsafe();
    public static short AsShort<T>(this T value) where T : unmanaged, Enum => value.AsShortUnsafe();
    public static ushort AsUshort<T>(this T value) where T : unmanaged, Enum => value.AsUshortUnsafe();
    public static int AsInt<T>(this T value) where T : unmanaged, Enum => value.AsIntUnsafe();
    public static uint AsUint<T>(this T value) where T : unmanaged, Enum => value.AsUintUnsafe();
    public static long AsLong<T>(this T value) where T : unmanaged, Enum => value.AsLongUnsafe();
    public static ulong AsUlong<T>(this T value) where T : unmanaged, Enum => value.AsUlongUnsafe();

    public static sbyte AsSbyteUnsafe<T>(this T value) where T : unmanaged, Enum => unchecked((sbyte)Widen(value));
    public static short AsShortUnsafe<T>(this T value) where T : unmanaged, Enum => unchecked((short)Widen(value));
    public static ushort AsUshortUnsafe<T>(this T value) where T : unmanaged, Enum => unchecked((ushort)Widen(value));
    public static int AsIntUnsafe<T>(this T value) where T : unmanaged, Enum => unchecked((int)Widen(value));
    public static uint AsUintUnsafe<T>(this T value) where T : unmanaged, Enum => unchecked((uint)Widen(value));
    /// <summary>
    /// A ulong-backed value above long.MaxValue comes out negative, because its 64 bits are taken
    /// as they are.
    /// </summary>
    public static long AsLongUnsafe<T>(this T value) where T : unmanaged, Enum => Widen(value);
    /// <summary>
    /// The cast restores the unsigned reading of the same 64 bits, so large ulong-backed values
    /// survive the trip through long.
    /// </summary>
    public static ulong AsUlongUnsafe<T>(this T value) where T : unmanaged, Enum => unchecked((ulong)Widen(value));

    /// <summary>
    /// The implicit conversion to long keeps the number's sign, and Narrow then cuts it to the
    /// enum's width.
    /// </summary>
    public static T AsUnsafe<T>(this byte value) where T : unmanaged, Enum => Narrow<T>(value);
    public static T AsUnsafe<T>(this sbyte value) where T : unmanaged, Enum => Narrow<T>(value);
    public static T AsUnsafe<T>(this short value) where T : unmanaged, Enum => Narrow<T>(value);
    public static T AsUnsafe<T>(this ushort value) where T : unmanaged, Enum => Narrow<T>(value);
    public static T AsUnsafe<T>(this int value) where T : unmanaged, Enum => Narrow<T>(value);
    public static T AsUnsafe<T>(this uint value) where T : unmanaged, Enum => Narrow<T>(value);
    public static T AsUnsafe<T>(this long value) where T : unmanaged, Enum => Narrow<T>(value);
    /// <summary>
    /// The unchecked cast keeps the bit pattern: ulong.MaxValue passes through as -1 and fills a
    /// 64-bit enum with the same bits.
    /// </summary>
    public static T AsUnsafe<T>(this ulong value) where T : unmanaged, Enum => Narrow<T>(unchecked((long)value));

    public static T As<T>(this int value) where T : unmanaged, Enum => Narrow<T>(value);

    /// <summary>The enum's value as a 64-bit integer, read at the enum's own width.</summary>
    static long Widen<T>(T value) where T : unmanaged, Enum
    {
        var unsigned = IsUnsigned<T>();
        // Each branch converts to long by itself, which does the extension: a stored byte 0xFF
        // becomes 255 for a byte enum and -1 for an sbyte enum.
        return Unsafe.SizeOf<T>() switch
        {
            1 => unsigned ? Unsafe.As<T, byte>(ref value) : Unsafe.As<T, sbyte>(ref value),
            2 => unsigned ? Unsafe.As<T, ushort>(ref value) : Unsafe.As<T, short>(ref value),
            4 => unsigned ? Unsafe.As<T, uint>(ref value) : Unsafe.As<T, int>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };
    }

    /// <summary>
    /// Copies the low bits into a local of exactly the enum's size before reinterpreting it, so the
    /// result does not depend on byte order. With -1 and a two-byte enum the local is 0xFFFF, which
    /// a short enum reads as -1 and a ushort enum as 65535. Values that name no member are passed
    /// through unchecked.
    /// </summary>
    static T Narrow<T>(long value) where T : unmanaged, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                var b = unchecked((byte)value);
                return Unsafe.As<byte, T>(ref b);
            case 2:
                var s = unchecked((ushort)value);
                return Unsafe.As<ushort, T>(ref s);
            case 4:
                var i = unchecked((uint)value);
                return Unsafe.As<uint, T>(ref i);
            default:
                return Unsafe.As<long, T>(ref value);
        }
    }

    /// <summary>
    /// GetTypeCode reports an enum's underlying type, so this works without boxing a value.
    /// </summary>
    static bool IsUnsigned<T>() where T : unmanaged, Enum =>
        Type.GetTypeCode(typeof(T)) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;
}
