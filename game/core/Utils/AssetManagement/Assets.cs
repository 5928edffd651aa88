using System.Collections;
using Engine;

namespace Core.Utils.AssetManagement;

/// <summary>
/// The asset search of the level tools. It looks through an editor's asset database, which a running
/// game does not have: every search finds nothing, so code that calls it at run time goes on with
/// empty results instead of failing.
/// </summary>
public static class Assets
{
    public const string DefaultPath = "Assets";

    /// <summary>What a search looks through.</summary>
    [Flags]
    public enum ObjFlags
    {
        /// <summary>Scene-object templates.</summary>
        Prefabs = 1,
        /// <summary>Settings assets.</summary>
        ScriptableObjects = 2,
    }

    public static readonly string[] PathBuffer = new string[1];

    public static bool LogEnabled => false;

    public static HashSet<T> Find<T>(ObjFlags flags = ObjFlags.Prefabs | ObjFlags.ScriptableObjects, string path = DefaultPath) where T : class => new();

    public static HashSet<EngineObject> FindObjects(Type type, ObjFlags flags = ObjFlags.Prefabs | ObjFlags.ScriptableObjects, string path = DefaultPath) => new();

    public static T? FindSingleObject<T>(string path = DefaultPath) where T : class => null;

    public static string[] FindAssetsGuids(string filter, string path = DefaultPath) => [];

    public static HashSet<T> FindInGameObjects<T>(string path = DefaultPath) where T : class => new();

    public static HashSet<T> FindInterface<T>(string path = DefaultPath) where T : class => new();

    /// <summary>A routine that ends after one frame, with nothing found.</summary>
    public static IEnumerator FindRoutine<T>(Action<HashSet<T>> found, string path = DefaultPath) where T : class
    {
        yield return null;
        found?.Invoke(new HashSet<T>());
    }
}
