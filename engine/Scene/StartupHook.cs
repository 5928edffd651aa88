/*
 * Finds the methods that are to run at start-up, by reflection over the loaded assemblies. A
 * static method is tagged with StartupHookAttribute and a StartupPhase; StartupHooks.Discover
 * walks the assemblies that reference the engine, loading their references as it goes, and returns
 * each tagged method with its phase. It invokes nothing and does not sort by phase, so picking the
 * hooks of a phase is left to the caller. One lock guards both the walk and the cached result.
 */
using System.Reflection;

namespace Engine;

/// <summary>The moments of start-up at which hooks run, in this order.</summary>
public enum StartupPhase
{
    /// <summary>The earliest: reset static state here.</summary>
    SubsystemRegistration = 0,
    AfterAssembliesLoaded = 1,
    /// <summary>Before the first scene is built.</summary>
    BeforeSceneLoad = 2,
    /// <summary>After the first scene's creation and enable calls.</summary>
    AfterSceneLoad = 3,
}

/// <summary>Marks a static parameterless method that the host runs once at start-up in a phase.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute : Attribute
{
    public StartupHookAttribute(StartupPhase phase) { Phase = phase; }
    public StartupPhase Phase { get; }
}

internal static class StartupHooks
{
    private static readonly object Gate = new();
    /// <summary>
    /// Count is the number of engine-using assemblies at the last scan; another number on a later
    /// call makes the list stale.
    /// </summary>
    private static (int Count, List<(StartupPhase, MethodInfo)> Hooks)? _cache;

    /// <summary>Hooks of every loaded assembly that references the engine, and of their references.</summary>
    public static List<(StartupPhase Phase, MethodInfo Method)> Discover()
    {
        lock (Gate)
        {
            var engine = typeof(GameHost).Assembly;
            var seen = new HashSet<string>();
            var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
            var ours = new List<Assembly>();
            while (queue.Count > 0)
            {
                var a = queue.Dequeue();
                if (a.IsDynamic || !seen.Add(a.FullName ?? a.GetName().Name!)) continue;
                string n = a.GetName().Name ?? "";
                if (n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal) ||
                    n.StartsWith("xunit", StringComparison.Ordinal) || n == "netstandard" || n == "mscorlib") continue;
                var refs = a.GetReferencedAssemblies();
                // Only a direct reference counts. Assemblies queued below face the same test when
                // their turn comes.
                bool usesEngine = a == engine || refs.Any(r => r.Name == engine.GetName().Name);
                if (!usesEngine) continue;
                ours.Add(a);
                foreach (var r in refs)
                {
                    if (seen.Contains(r.FullName)) continue;
                    try { queue.Enqueue(Assembly.Load(r)); } catch { /* optional reference */ }
                }
            }
            // The walk runs on every call; a matching count saves only the scan of types. Going
            // from 2 assemblies to 3 scans all three again.
            if (_cache is { } c && c.Count == ours.Count) return c.Hooks;
            var hooks = new List<(StartupPhase, MethodInfo)>();
            // Sorting by name keeps the order of hooks independent of the order in which
            // assemblies were loaded.
            foreach (var a in ours.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
            {
                Type[] types;
                // When some types fail to load, the exception still carries the others, with null
                // in the failed places.
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                    foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var attr = m.GetCustomAttribute<StartupHookAttribute>();
                        if (attr == null) continue;
                        // Throws before the cache is set, so a later call scans and throws again.
                        if (m.GetParameters().Length != 0 || m.IsGenericMethodDefinition)
                            throw new InvalidOperationException($"Start-up hook {t.FullName}.{m.Name} must be static and take no arguments.");
                        hooks.Add((attr.Phase, m));
                    }
            }
            _cache = (ours.Count, hooks);
            return hooks;
        }
    }
}
