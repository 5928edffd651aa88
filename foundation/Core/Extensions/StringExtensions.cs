/*
 * Adds indentation, trimming and word-splitting helpers to StringBuilder and string. The builder
 * methods that edit change the builder they are given and return it for chaining, and
 * ToStringAndClear ends such a chain by taking the text and emptying the builder for reuse. The
 * string methods leave their input alone and return the result.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Quellon.Core.Extensions;

public static class StringExtensions
{
    public const string Intend = "\t";

    /// <summary>
    /// Splits before the last capital of a run when a lowercase letter follows, so XMLParser
    /// becomes XML Parser.
    /// </summary>
    static readonly Regex CamelUpperRun = new(@"(\P{Ll})(\P{Ll}\p{Ll})", RegexOptions.Compiled);
    static readonly Regex CamelLowerUpper = new(@"(\p{Ll})(\P{Ll})", RegexOptions.Compiled);
    static readonly Regex DigitsAndHyphens = new(@"[\d-]", RegexOptions.Compiled);

    public static char GetLast(this StringBuilder builder) => builder[builder.Length - 1];

    public static char GetLast(this string value) => value[^1];

    /// <summary>
    /// A count above the builder's length makes the start index negative, and Remove throws.
    /// </summary>
    public static StringBuilder PopLast(this StringBuilder builder, int count) => builder.Remove(builder.Length - count, count);

    public static StringBuilder RemoveFrom(this StringBuilder builder, int index) => builder.Remove(index, builder.Length - index);

    public static StringBuilder AppendIntend(this StringBuilder builder, int level)
    {
        // Reserves the room once, so the loop does not grow the builder step by step.
        builder.EnsureCapacity(builder.Length + level * Intend.Length);
        for (var i = 0; i < level; i++)
            builder.Append(Intend);
        return builder;
    }

    public static StringBuilder AppendIntended(this StringBuilder builder, int level, string text) =>
        builder.AppendIntend(level).Append(text);

    public static StringBuilder AppendLineIntended(this StringBuilder builder, int level, string text) =>
        builder.AppendIntend(level).AppendLine(text);

    public static string ToStringAndClear(this StringBuilder builder)
    {
        var text = builder.ToString();
        builder.Clear();
        return text;
    }

    public static string FirstCharToUpper(this string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0)
            throw new ArgumentException("input cannot be empty", nameof(input));
        return string.Concat(char.ToUpperInvariant(input[0]).ToString(), input.AsSpan(1));
    }

    /// <summary>
    /// Takes out each occurrence, matching case; an empty toRemove makes Replace throw.
    /// </summary>
    public static string Remove(this string value, string toRemove) => value.Replace(toRemove, string.Empty);

    /// <summary>
    /// Matches lowercase only: leftArm becomes Arm, while LeftArm stays.
    /// </summary>
    public static string RemoveSides(this string value) => value.Remove("left").Remove("right");

    /// <summary>
    /// The inner pass handles capital runs and the outer one lower-to-upper steps: parseXMLFile
    /// becomes parseXML File, then parse XML File.
    /// </summary>
    public static string SplitCamelCase(this string str) =>
        CamelLowerUpper.Replace(CamelUpperRun.Replace(str, "$1 $2"), "$1 $2");

    /// <summary>
    /// Hyphens go as well, so arm-01 becomes arm.
    /// </summary>
    public static string RemoveDigits(this string str) => DigitsAndHyphens.Replace(str, string.Empty);
}
