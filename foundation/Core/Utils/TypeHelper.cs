/*
 * Builds lists of the loaded types lazily and keeps them in static fields, so later reads skip the
 * reflection scan. AllTypes flattens the assembly snapshot, the engine and non-engine lists split
 * it by assignability to EngineObject, and the component and asset lists narrow the engine list
 * further. The filtered lists all go through one Get overload that collects into a shared buffer.
 */
using System.Reflection;
using Engine;

namespace Quellon.Core.Utils;

/// <summary>Type lists of the assemblies loaded at first use; later loads are not picked up. Main thread only.</summary>
public static class TypeHelper
{
    static readonly List<Type> Buffer = new();

    static Assembly[]? _allAssemblies;
    static Type[]? _allTypesArray;
    static Type[]? _nonEngineObjects;
    static Type[]? _engineObjects;
    static Type[]? _behaviours;
    static Type[]? _assetObjects;

    public static IReadOnlyList<Assembly> AllAssemblies => _allAssemblies ??= AppDomain.CurrentDomain.GetAssemblies();

    public static Type[] AllTypes => _allTypesArray ??= AllAssemblies.SelectMany(LoadableTypes).ToArray();

    public static Type[] EngineObjects => _engineObjects ??= Get(t => typeof(EngineObject).IsAssignableFrom(t));

    public static Type[] NonEngineObjects => _nonEngineObjects ??= Get(t => !typeof(EngineObject).IsAssignableFrom(t));

    public static Type[] Behaviours => _behaviours ??= Get(EngineObjects, t => typeof(Component).IsAssignableFrom(t));

    /// <summary>Engine object kinds other than scene objects and components (assets, when the engine makes them objects).</summary>
    public static Type[] AssetObjects => _assetObjects ??= Get(EngineObjects, t => !typeof(GameObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t));

    public static Type[] Get(Func<Type, bool> filter) => Get(AllTypes, filter);

    /// <summary>
    /// The filter must not call Get itself or read a list that is not cached yet, because the
    /// nested call would clear the shared Buffer mid-loop.
    /// </summary>
    public static Type[] Get(IReadOnlyList<Type> list, Func<Type, bool> filter)
    {
        Buffer.Clear();
        foreach (var type in list)
            if (filter(type))
                Buffer.Add(type);
        var result = Buffer.ToArray();
        Buffer.Clear();
        return result;
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types fail to load, e.Types holds null in their places; dropping those
            // keeps the assembly's other types.
            return e.Types.Where(t => t != null)!;
        }
    }
}
