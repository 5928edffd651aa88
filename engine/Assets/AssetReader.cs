/*
 * Turns the parsed JSON of one settings file into live objects through reflection. AssetLibrary
 * makes a reader for the file it is loading and calls FillObject on an asset it has already
 * created and registered. FillObject finds the member for each JSON property in a cached table and
 * passes the value to Read, which picks a reading method by the member's declared type. Those
 * methods call Read again for items and FillObject for structs and records, extending a text path
 * that error messages quote. References go back to the library, which may load another file with
 * its own reader before this one continues.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Fills objects from JSON by their fields: numbers, bools, strings, enums (name or number), structs
/// (an object by field names, or an array in declared field order: [x, y, z]), lists, arrays, maps
/// (an object keyed by text, enum name, number or asset name, or an array of {"key", "value"}),
/// nested records ("$type" picks a derived class), and references by name: other assets, or
/// anything a resolver of the library knows. Every error names the file and the field.
/// </summary>
internal sealed class AssetReader
{
    internal const string TypeProperty = "$type";
    /// <summary>
    /// Shared by all readers, so the reflection walk over a type is not repeated for each file. Two
    /// threads may build the same table at once, but only one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberTable> Members = new();

    private readonly AssetLibrary _library;
    /// <summary>
    /// Besides naming the file in messages, this tells ResolveName whether an error was already
    /// worded for this file.
    /// </summary>
    private readonly string _file;

    public AssetReader(AssetLibrary library, string file)
    {
        _library = library;
        _file = file;
    }

    /// <summary>
    /// Writes only the members the JSON mentions, in file order, so the rest keep what the
    /// constructor gave them. An error part way leaves the target partly filled; for an asset, the
    /// library then drops the instance. A struct must be passed boxed, or the writes would land in
    /// a lost copy.
    /// </summary>
    public void FillObject(object target, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object, found {Describe(json)}");
        var members = MembersOf(target.GetType());
        foreach (var prop in json.EnumerateObject())
        {
            // The class was chosen from this property before the target was created. Without the
            // skip it would be reported as an unknown field.
            if (prop.Name == TypeProperty) continue;
            // Paths grow as the reading goes deeper: a field "count" in the third item of "waves"
            // is reported as waves[2].count.
            string fieldPath = path.Length == 0 ? prop.Name : path + "." + prop.Name;
            // The lookup that ignores case runs only when the exact one fails, so "speed" and
            // "Speed" can be separate members. A name found in neither table is an error, which
            // catches misspelled fields.
            if (!members.Exact.TryGetValue(prop.Name, out var member) && !members.AnyCase.TryGetValue(prop.Name, out member))
                throw Error(fieldPath, $"{target.GetType().Name} has no field named \"{prop.Name}\"");
            switch (member)
            {
                case FieldInfo f:
                    // The value read replaces the one already there: a list made by the
                    // constructor is swapped for the new one, not appended to.
                    f.SetValue(target, Read(prop.Value, f.FieldType, fieldPath));
                    break;
                case PropertyInfo p:
                    p.SetValue(target, Read(prop.Value, p.PropertyType, fieldPath));
                    break;
            }
        }
    }

    /// <summary>
    /// Returns a boxed value that fits the given type, or throws with the path. The order of the
    /// tests matters, because one type can pass several of them and the first match decides the
    /// JSON form expected.
    /// </summary>
    public object? Read(JsonElement json, Type type, string path)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // JSON null is accepted for reference types and nullable structs; an int field, for
            // example, gets an error instead of quietly becoming 0.
            if (type.IsValueType && nullable == null) throw Error(path, $"null is not a {type.Name}");
            return null;
        }
        // From here on an int? is read as an int; reflection accepts the boxed int for the
        // nullable member.
        if (nullable != null) type = nullable;

        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(path, "text", json);
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Expected(path, "true or false", json);
        if (type.IsEnum) return ReadEnum(json, type, path);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(json, type, path);
        if (typeof(ScriptableAsset).IsAssignableFrom(type)) return ReadReference(json, type, path);
        // Tested before the container and record cases, so a type with a resolver is written by
        // name and not spelled out inline. Engine objects without a resolver come here too, and
        // get the library's error saying so.
        if (_library.HasResolver(type) || typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(json, type, path);
        if (type.IsArray) return ReadArray(json, type, path);
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(object)) throw Error(path, $"fields of type {type.Name} cannot be read from JSON");
        // Maps must be tested before collections, since a dictionary is also an ICollection of
        // key/value pairs. Both tests need the type itself to be generic: a plain class derived
        // from List<int> is read as a record.
        if (type.IsGenericType && IsDictionary(type, out var keyType, out var valueType)) return ReadMap(json, type, keyType, valueType, path);
        if (type.IsGenericType && IsCollection(type, out var itemType)) return ReadCollection(json, type, itemType, path);
        // Maps and collections are filled through their working form; records and structs by their
        // fields, the stored form, which they turn into the working one once filled.
        return Loaded(type.IsValueType ? ReadStruct(json, type, path) : ReadRecord(json, type, path), path);
    }

    /// <summary>A value that keeps its contents in a stored form builds its working form now.</summary>
    private object Loaded(object value, string path)
    {
        // For a boxed struct the interface refers to the same box, so what the callback changes is
        // kept in the returned value. Inner values are set up before the object that holds them,
        // because they are read first.
        if (value is not ISerializationNotified notified) return value;
        try
        {
            notified.OnAfterDeserialize();
        }
        catch (Exception e) when (e is not AssetException)
        {
            throw Error(path, $"{value.GetType().Name} could not be set up from what was read: {e.Message}");
        }
        return notified;
    }

    /// <summary>
    /// Each case boxes exactly the target type, as reflection needs. Fractions and out-of-range
    /// numbers fail for whole-number types: 300 in a byte field gives "expected a Byte number,
    /// found 300".
    /// </summary>
    private object ReadNumber(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Expected(path, "a number", json);
        bool ok;
        object value;
        switch (Type.GetTypeCode(type))
        {
            // Parsing a number too large for a float, such as 1e40, can succeed and give infinity,
            // so the result is also checked to be finite.
            case TypeCode.Single: ok = json.TryGetSingle(out var f) && float.IsFinite(f); value = f; break;
            case TypeCode.Double: ok = json.TryGetDouble(out var d); value = d; break;
            case TypeCode.Int32: ok = json.TryGetInt32(out var i); value = i; break;
            case TypeCode.Int64: ok = json.TryGetInt64(out var l); value = l; break;
            case TypeCode.Int16: ok = json.TryGetInt16(out var s); value = s; break;
            case TypeCode.Byte: ok = json.TryGetByte(out var b); value = b; break;
            case TypeCode.UInt32: ok = json.TryGetUInt32(out var u); value = u; break;
            case TypeCode.Decimal: ok = json.TryGetDecimal(out var m); value = m; break;
            default: throw Error(path, $"fields of type {type.Name} cannot be read from JSON");
        }
        return ok ? value : throw Expected(path, "a " + type.Name + " number", json);
    }

    private object ReadEnum(JsonElement json, Type type, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            // Enum.TryParse also accepts digits in quotes, such as "3". The int test turns those
            // away, so text must be a name and numbers must be written as JSON numbers.
            if (Enum.TryParse(type, text, ignoreCase: false, out var e) && !int.TryParse(text, out _)) return e!;
            throw Error(path, $"\"{text}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n))
        {
            var value = Enum.ToObject(type, n);
            // A flags enum may hold a combination with no name of its own, such as 3 for 1 | 2, so
            // the check for a defined value does not apply to it.
            if (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false)) return value;
            throw Error(path, $"{n} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        throw Expected(path, "a " + type.Name + " name", json);
    }

    private object? ReadReference(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.String) throw Expected(path, $"the name of a {type.Name}", json);
        return ResolveName(json.GetString()!, type, path);
    }

    private object? ResolveName(string name, Type type, string path)
    {
        // An empty name means no reference and gives null, as JSON null does. Map keys refuse that
        // null in their own checks.
        if (name.Length == 0) return null;
        try
        {
            // For an asset this may read another file. If that file refers back to this one, the
            // library hands out the instance it registered before filling, so the reference can
            // point to an asset whose fields are not all read yet.
            return _library.ResolveReference(type, name);
        }
        catch (AssetException e) when (e.File != _file)
        {
            // Name this file and field first; the inner error names the other file.
            throw new AssetException($"{_file}: {path}: {e.Message}", _file, path, e);
        }
    }

    private Array ReadArray(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(path, "a list", json);
        var itemType = type.GetElementType()!;
        var array = Array.CreateInstance(itemType, json.GetArrayLength());
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Read(item, itemType, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    private object ReadCollection(JsonElement json, Type type, Type itemType, string path)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Expected(path, "a list", json);
        // A field declared as an interface needs a class that can be created: IList<int> gets a
        // List<int>.
        var concrete = type.IsInterface ? typeof(List<>).MakeGenericType(itemType) : type;
        var list = Create(concrete, path);
        // Add is found by reflection because the item type is known only at run time. Its result
        // is ignored, so a HashSet drops repeated items without an error.
        var add = concrete.GetMethod("Add", new[] { itemType }) ?? throw Error(path, $"{type.Name} has no Add method");
        var args = new object?[1];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            args[0] = Read(item, itemType, $"{path}[{i}]");
            add.Invoke(list, args);
            i++;
        }
        return list;
    }

    private object ReadMap(JsonElement json, Type type, Type keyType, Type valueType, string path)
    {
        var concrete = type.IsInterface ? typeof(Dictionary<,>).MakeGenericType(keyType, valueType) : type;
        var map = Create(concrete, path);
        var add = concrete.GetMethod("Add", new[] { keyType, valueType }) ?? throw Error(path, $"{type.Name} has no Add method");
        var args = new object?[2];
        if (json.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in json.EnumerateObject())
            {
                string entryPath = $"{path}[{entry.Name}]";
                // A property name is only text, so ReadKey converts it. The list form below passes
                // its keys through Read instead, which allows keys such as structs.
                args[0] = ReadKey(entry.Name, keyType, entryPath);
                args[1] = Read(entry.Value, valueType, entryPath);
                AddEntry(add, map, args, entryPath);
            }
            return map;
        }
        if (json.ValueKind != JsonValueKind.Array) throw Expected(path, "a map", json);
        int i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            string entryPath = $"{path}[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("key", out var k) || !entry.TryGetProperty("value", out var v))
                throw Expected(entryPath, "{\"key\": ..., \"value\": ...}", entry);
            // Read gives null for a JSON null or an empty reference name, and a dictionary cannot
            // take a null key.
            args[0] = Read(k, keyType, entryPath + ".key") ?? throw Error(entryPath + ".key", "a map key must not be empty");
            args[1] = Read(v, valueType, entryPath + ".value");
            AddEntry(add, map, args, entryPath);
        }
        return map;
    }

    private void AddEntry(MethodInfo add, object map, object?[] args, string path)
    {
        try { add.Invoke(map, args); }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException)
        {
            throw Error(path, $"the key {args[0]} appears twice");
        }
    }

    private object ReadKey(string text, Type keyType, string path)
    {
        if (keyType == typeof(string)) return text;
        // Unlike ReadEnum, this accepts digits when their value is defined, so "1" works as a key
        // if the enum has a member equal to 1. Undefined values are refused, even for flags enums.
        if (keyType.IsEnum)
            return Enum.TryParse(keyType, text, ignoreCase: false, out var e) && Enum.IsDefined(keyType, e!)
                ? e!
                : throw Error(path, $"\"{text}\" is not a {keyType.Name} (one of {string.Join(", ", Enum.GetNames(keyType))})");
        if (keyType == typeof(int))
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw Error(path, $"\"{text}\" is not a whole number");
        if (typeof(ScriptableAsset).IsAssignableFrom(keyType) || _library.HasResolver(keyType))
            return ResolveName(text, keyType, path) ?? throw Error(path, "a map key must not be empty");
        throw Error(path, $"map keys of type {keyType.Name} must be written as a list of {{\"key\", \"value\"}} entries");
    }

    private object ReadStruct(JsonElement json, Type type, string path)
    {
        // Kept as object on purpose: reflection writes into this one box, while a variable of the
        // struct type would be boxed anew for each write and lose it.
        object boxed = Activator.CreateInstance(type)!;
        if (json.ValueKind == JsonValueKind.Array)
        {
            // The array form covers public fields only and needs exactly one item for each: [1, 2,
            // 3] sets X, Y and Z of a Vector3. The object form goes through FillObject, which also
            // takes private fields and settable properties.
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
            if (json.GetArrayLength() != fields.Length)
                throw Error(path, $"a {type.Name} needs {fields.Length} numbers, found {json.GetArrayLength()}");
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                fields[i].SetValue(boxed, Read(item, fields[i].FieldType, $"{path}[{i}]"));
                i++;
            }
            return boxed;
        }
        FillObject(boxed, json, path);
        return boxed;
    }

    private object ReadRecord(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected(path, "an object", json);
        var actual = type;
        if (json.TryGetProperty(TypeProperty, out var typeName))
        {
            string name = typeName.ValueKind == JsonValueKind.String ? typeName.GetString()! : "";
            // The search accepts only concrete types that fit the declared one, so a file cannot
            // put an unrelated class into the field. It runs before the abstract check below, so a
            // field of an abstract type works once the file names a class.
            actual = _library.FindType(name, type) ?? throw Error(path + "." + TypeProperty, $"no type named \"{name}\" derives from {type.Name}");
        }
        if (actual.IsAbstract || actual.IsInterface) throw Error(path, $"{type.Name} is abstract: name the type with \"{TypeProperty}\"");
        var record = Create(actual, path);
        FillObject(record, json, path);
        return record;
    }

    /// <summary>
    /// Private constructors are accepted too. A missing or throwing constructor becomes an error
    /// with the file and path.
    /// </summary>
    private object Create(Type type, string path)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw Error(path, $"{type.Name} needs a constructor without parameters");
        }
        catch (TargetInvocationException e)
        {
            throw Error(path, $"the constructor of {type.Name} failed: {e.InnerException?.Message}");
        }
    }

    private static bool IsDictionary(Type type, out Type key, out Type value)
    {
        // GetInterfaces leaves out the type itself, so a field declared as IDictionary<,> would be
        // missed without the Append. IsCollection does the same for ICollection<>.
        foreach (var i in type.IsInterface ? type.GetInterfaces().Append(type) : type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))
            {
                var a = i.GetGenericArguments();
                key = a[0];
                value = a[1];
                return true;
            }
        key = value = typeof(object);
        return false;
    }

    private static bool IsCollection(Type type, out Type item)
    {
        foreach (var i in type.IsInterface ? type.GetInterfaces().Append(type) : type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
            {
                item = i.GetGenericArguments()[0];
                return true;
            }
        item = typeof(object);
        return false;
    }

    private sealed record MemberTable(Dictionary<string, MemberInfo> Exact, Dictionary<string, MemberInfo> AnyCase);

    /// <summary>Settable instance fields and properties by name; an exact name wins over another case,
    /// and the most derived declaration wins over a base one.</summary>
    private static MemberTable MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var table = new MemberTable(new(StringComparer.Ordinal), new(StringComparer.OrdinalIgnoreCase));
        // Walks from the derived class to its bases, one level at a time, because reflection on a
        // derived type does not return private members of its bases. TryAdd keeps the first entry,
        // so derived members win. Stopping at the engine's base classes keeps members declared
        // there out of reach of files.
        for (var x = t; x != null && x != typeof(object) && x != typeof(EngineObject) && x != typeof(ScriptableAsset); x = x.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in x.GetFields(flags))
            {
                // Names containing '<' are the hidden fields behind auto-properties, which are
                // reached through the property instead. Readonly fields, those marked
                // NonSerialized and delegates cannot be set from a file.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.Name.Contains('<') || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                table.Exact.TryAdd(f.Name, f);
                table.AnyCase.TryAdd(f.Name, f);
            }
            foreach (var p in x.GetProperties(flags))
            {
                // A private setter is enough; indexers and properties without a setter are left
                // out. Fields of the same class were added first, so "SPEED" finds a field speed
                // before a property Speed.
                if (p.GetIndexParameters().Length > 0 || p.SetMethod == null || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                table.Exact.TryAdd(p.Name, p);
                table.AnyCase.TryAdd(p.Name, p);
            }
        }
        return table;
    });

    private Exception Expected(string path, string what, JsonElement found) => Error(path, $"expected {what}, found {Describe(found)}");

    /// <summary>
    /// Returns the exception without throwing it, so callers can write it after ?? or in a
    /// conditional. The file is stored as well as quoted, which lets ResolveName recognise an error
    /// of its own file and not prefix it twice.
    /// </summary>
    private AssetException Error(string path, string message) =>
        new($"{_file}: {(path.Length == 0 ? "(top)" : path)}: {message}", _file, path);

    /// <summary>
    /// Objects and lists are named by kind to keep messages short; numbers, true, false and null
    /// appear as written in the file.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => "\"" + json.GetString() + "\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => json.GetRawText(),
    };
}
