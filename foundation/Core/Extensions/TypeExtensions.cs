/*
 * Answers questions about types and members through reflection: readable names, inheritance,
 * fields and attributes. The attribute readers all go through GetAttributes, which keeps a
 * member's full attribute array, so asking for different attribute types costs one reflection
 * lookup when caching is on. GetNiceName calls itself for generic arguments and borrows its
 * builders from a shared stack.
 */
using System.Reflection;
using System.Text;

namespace Quellon.Core.Extensions;

/// <summary>Reflection helpers with per-member caches. Main thread only.</summary>
public static class TypeExtensions
{
    static readonly Stack<StringBuilder> Stack = new();

    static readonly Dictionary<Type, string> PrimitiveNames = new()
    {
        [typeof(bool)] = "bool",
        [typeof(byte)] = "byte",
        [typeof(sbyte)] = "sbyte",
        [typeof(char)] = "char",
        [typeof(decimal)] = "decimal",
        [typeof(double)] = "double",
        [typeof(float)] = "float",
        [typeof(int)] = "int",
        [typeof(uint)] = "uint",
        [typeof(long)] = "long",
        [typeof(ulong)] = "ulong",
        [typeof(object)] = "object",
        [typeof(short)] = "short",
        [typeof(ushort)] = "ushort",
        [typeof(string)] = "string",
    };

    static readonly Dictionary<MemberInfo, object[]> AttributesMap = new();

    public static string GetNameOrAlias(this Type type) => PrimitiveNames.TryGetValue(type, out var alias) ? alias : type.Name;

    /// <summary>
    /// Also true for the type itself, since it is assignable to itself.
    /// </summary>
    public static bool Implements(this Type type, Type to) => to.IsAssignableFrom(type);

    public static bool Implements<T>(this Type type) => typeof(T).IsAssignableFrom(type);

    public static bool Implements(this TypeInfo type, Type to) => to.IsAssignableFrom(type);

    public static bool Implements<T>(this TypeInfo type) => typeof(T).IsAssignableFrom(type);

    /// <summary>
    /// Reflection reports interfaces and static classes as abstract, so they are excluded too.
    /// Constructors are not looked at.
    /// </summary>
    public static bool IsInstantiatable(this Type type) => !type.IsAbstract && !type.IsGenericTypeDefinition;

    /// <summary>
    /// The receiver is the open definition, such as List&lt;&gt;, and toCheck is the type examined.
    /// Each closed generic is reduced to its definition before comparing, so a class derived from
    /// List&lt;int&gt; matches. The type itself counts, but interfaces are not searched.
    /// </summary>
    public static bool IsSubclassOfRawGeneric(this Type generic, Type? toCheck)
    {
        while (toCheck != null && toCheck != typeof(object))
        {
            var current = toCheck.IsGenericType ? toCheck.GetGenericTypeDefinition() : toCheck;
            if (current == generic)
                return true;
            toCheck = toCheck.BaseType;
        }
        return false;
    }

    /// <summary>
    /// Starts at the base type, so a generic type does not report itself. The nearest generic base
    /// is returned with its arguments filled in.
    /// </summary>
    public static bool TryGetBaseGeneric(this Type type, out Type? baseGenericType)
    {
        for (var current = type.BaseType; current != null; current = current.BaseType)
        {
            if (current.IsGenericType)
            {
                baseGenericType = current;
                return true;
            }
        }
        baseGenericType = null;
        return false;
    }

    public static string GetNiceName(this Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        // The builder is off the stack while in use, so a nested call for an argument gets a
        // different one and cannot mix its text into this one.
        var builder = Stack.Count > 0 ? Stack.Pop() : new StringBuilder();
        try
        {
            var name = type.GetGenericTypeDefinition().Name;
            // Cuts the two-character arity suffix: List`1 becomes List, and List<int> ends as
            // List<Int32>.
            builder.Append(name, 0, name.Length - 2).Append('<');
            foreach (var argument in type.GetGenericArguments())
                builder.Append(argument.GetNiceName());
            builder.Append('>');
            return builder.ToString();
        }
        finally
        {
            // Cleared before it goes back, even after an exception, because the next borrower
            // expects an empty builder.
            builder.Clear();
            Stack.Push(builder);
        }
    }

    public static FieldInfo? GetFieldExt(this Type type, string name, BindingFlags flags)
    {
        var field = type.GetField(name, flags);
        // GetField does not return private fields of base classes, even with FlattenHierarchy, so
        // asking for both flags leads to the walk below.
        if (!flags.HasFlagFast(BindingFlags.NonPublic) || !flags.HasFlagFast(BindingFlags.FlattenHierarchy))
            return field;
        // Goes from the type upwards, so the declaration nearest to the type wins.
        for (var current = type; field == null && current != null; current = current.BaseType)
            field = current.GetField(name, flags);
        return field;
    }

    /// <summary>
    /// Attributes derived from TAttribute match too. None gives null, and a second match throws
    /// instead of picking one.
    /// </summary>
    public static TAttribute? GetCustomAttributeC<TAttribute>(this MemberInfo member, bool cache = true)
        where TAttribute : Attribute
    {
        TAttribute? found = null;
        foreach (var attribute in GetAttributes(member, cache))
        {
            if (attribute is not TAttribute typed)
                continue;
            if (found != null)
                throw new AmbiguousMatchException("More than one of the requested attributes was found.");
            found = typed;
        }
        return found;
    }

    public static bool TryGetCustomAttributeC<TAttribute>(this MemberInfo member, out TAttribute? attribute, bool cache = true)
        where TAttribute : Attribute
    {
        attribute = member.GetCustomAttributeC<TAttribute>(cache);
        return attribute != null;
    }

    /// <summary>
    /// Appends to result without clearing it, so a caller can gather from several members.
    /// </summary>
    public static void GetCustomAttributes<TAttribute>(this MemberInfo member, ICollection<TAttribute> result, bool cache = true)
        where TAttribute : Attribute
    {
        foreach (var attribute in GetAttributes(member, cache))
            if (attribute is TAttribute typed)
                result.Add(typed);
    }

    /// <summary>
    /// Callers share the cached array and its attribute instances, so changing an attribute would
    /// show in later lookups. With cache false the map is neither read nor updated.
    /// </summary>
    static object[] GetAttributes(MemberInfo member, bool cache)
    {
        if (cache && AttributesMap.TryGetValue(member, out var attributes))
            return attributes;
        attributes = member.GetCustomAttributes(true);
        if (cache)
            AttributesMap[member] = attributes;
        return attributes;
    }
}
