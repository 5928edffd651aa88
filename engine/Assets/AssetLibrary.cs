using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The settings assets of a host, read from JSON files under <see cref="ContentRoot"/>. Each file holds
/// one asset: an object whose "$type" names the class (its short name, or the full name when two
/// classes share one) and whose other properties are its fields. The asset's name is the file name.
/// Files under "Resources/" are also found by path without extension ("LevelSettings",
/// "Global/SingletonAsset") through <see cref="Resources.Load{T}(string)"/>. An asset is read the first
/// time it is asked for and then shared. Reach the host's library with
/// <c>host.GetSystem&lt;AssetLibrary&gt;()</c> or the <see cref="GameAssets"/> facade.
/// </summary>
public sealed class AssetLibrary : EngineSystem
{
    private const string ResourcesFolder = "Resources";

    private sealed class Entry
    {
        public required string File;
        public required string Name;
        public string? ResourcePath;
        public Type? Type;
        public string? Error;
        public ScriptableAsset? Asset;
    }

    private readonly Dictionary<Type, Func<string, object?>> _resolvers = new();
    private readonly List<Assembly> _assemblies = new();
    private readonly Dictionary<(string, Type), Type?> _types = new();
    private List<Type>? _candidates;
    private int _candidateAssemblies;
    private readonly Dictionary<string, List<Entry>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _byResource = new(StringComparer.Ordinal);
    private readonly List<Entry> _entries = new();
    private string _root;
    private bool _indexed;

    /// <summary>The content folder next to the program; tests point <see cref="ContentRoot"/> at fixtures.</summary>
    public AssetLibrary() : this(Path.Combine(AppContext.BaseDirectory, "content")) { }

    public AssetLibrary(string contentRoot)
    {
        _root = Path.GetFullPath(contentRoot);
    }

    protected internal override void OnAttached() => Host.Resources.AddProvider(LoadResource);

    protected internal override void OnShutdown() => UnloadAll();

    /// <summary>The folder the asset files live in; changing it forgets everything loaded.</summary>
    public string ContentRoot
    {
        get => _root;
        set
        {
            var full = Path.GetFullPath(value);
            if (full == _root) return;
            UnloadAll();
            _root = full;
            _indexed = false;
        }
    }

    /// <summary>Raised once an asset is filled and its own <see cref="ScriptableAsset.OnLoaded"/> ran.</summary>
    public event Action<ScriptableAsset>? Loaded;

    public event Action<ScriptableAsset>? Unloaded;

    /// <summary>Lets asset files refer by name to things that are not assets (templates, materials, sprites).</summary>
    public void AddResolver<T>(Func<string, T?> resolve) where T : class => _resolvers[typeof(T)] = resolve;

    /// <summary>Where "$type" names are looked up besides the assemblies already loaded.</summary>
    public void AddAssembly(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        _types.Clear();
        _candidates = null;
    }

    /// <summary>Adds an asset made in code, found by its type and name like a loaded one.</summary>
    public void Add(ScriptableAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        EnsureIndexed();
        var entry = new Entry { File = "(made in code)", Name = asset.Name, Type = asset.GetType(), Asset = asset };
        AddEntry(entry);
        Notify(asset);
    }

    public T Get<T>(string name) where T : ScriptableAsset => (T)Get(typeof(T), name);

    public ScriptableAsset Get(Type type, string name)
    {
        var entry = FindEntry(type, name)
                    ?? throw new AssetException($"No {type.Name} named \"{name}\" under \"{_root}\".");
        return Load(entry);
    }

    public T? Find<T>(string name) where T : ScriptableAsset =>
        FindEntry(typeof(T), name) is { } e ? (T)Load(e) : null;

    /// <summary>Every asset of a type (derived types included), in file order.</summary>
    public List<T> GetAll<T>() where T : ScriptableAsset
    {
        EnsureIndexed();
        var list = new List<T>();
        foreach (var e in _entries)
            if (e.Type != null && typeof(T).IsAssignableFrom(e.Type)) list.Add((T)Load(e));
        return list;
    }

    /// <summary>A resource by path below "Resources" (no extension); null when there is none of that type.</summary>
    public object? LoadResource(string path, Type type)
    {
        EnsureIndexed();
        if (!_byResource.TryGetValue(Normalize(path), out var entry)) return null;
        if (entry.Type != null && !type.IsAssignableFrom(entry.Type)) return null;
        return Load(entry);
    }

    public bool IsLoaded(ScriptableAsset asset) => _entries.Any(e => ReferenceEquals(e.Asset, asset));

    /// <summary>Lets go of one asset; the next request reads its file again.</summary>
    public void Unload(ScriptableAsset asset)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Asset, asset))
            {
                e.Asset = null;
                NotifyUnloaded(asset);
            }
    }

    public void UnloadAll()
    {
        foreach (var e in _entries)
        {
            if (e.Asset is not { } a) continue;
            e.Asset = null;
            NotifyUnloaded(a);
        }
        _indexed = false;
        _byName.Clear();
        _byResource.Clear();
        _entries.Clear();
    }

    internal bool HasResolver(Type type) => _resolvers.ContainsKey(type);

    internal object? ResolveReference(Type type, string name)
    {
        if (typeof(ScriptableAsset).IsAssignableFrom(type)) return Get(type, name);
        if (_resolvers.TryGetValue(type, out var resolve))
            return resolve(name) ?? throw new AssetException($"nothing of type {type.Name} is named \"{name}\"");
        throw new AssetException($"references to {type.Name} cannot be written in asset files (no resolver for that type)");
    }

    /// <summary>A type named in a file: short or full name, derived from (or equal to) <paramref name="baseType"/>.</summary>
    internal Type? FindType(string name, Type baseType)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_types.TryGetValue((name, baseType), out var known)) return known;
        var found = SearchType(name, baseType);
        if (found == null && _candidateAssemblies != AppDomain.CurrentDomain.GetAssemblies().Length)
        {
            // An assembly loaded since the types were read may hold it.
            _candidates = null;
            found = SearchType(name, baseType);
        }
        _types[(name, baseType)] = found;
        return found;
    }

    private Type? SearchType(string name, Type baseType)
    {
        Type? found = null;
        foreach (var t in CandidateTypes())
        {
            if (t.IsAbstract || !baseType.IsAssignableFrom(t) || t.Name != name && t.FullName != name) continue;
            if (t.FullName == name) return t;
            if (found != null && found != t)
                throw new AssetException($"\"{name}\" names both {found.FullName} and {t.FullName}: write the full name");
            found = t;
        }
        return found;
    }

    /// <summary>Types of the game's assemblies (the framework's are skipped), read once.</summary>
    private List<Type> CandidateTypes()
    {
        if (_candidates != null) return _candidates;
        _candidateAssemblies = AppDomain.CurrentDomain.GetAssemblies().Length;
        var list = new List<Type>();
        var seen = new HashSet<Assembly>();
        foreach (var a in _assemblies.Append(typeof(AssetLibrary).Assembly).Concat(AppDomain.CurrentDomain.GetAssemblies()))
        {
            if (a.IsDynamic || !seen.Add(a) || IsFramework(a)) continue;
            try { list.AddRange(a.GetTypes()); }
            catch (ReflectionTypeLoadException e) { list.AddRange(e.Types.Where(t => t != null)!); }
        }
        return _candidates = list;
    }

    private static bool IsFramework(Assembly a)
    {
        string n = a.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
               || n is "mscorlib" or "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal)
               || n.StartsWith("Jitter", StringComparison.Ordinal) || n.StartsWith("BenchmarkDotNet", StringComparison.Ordinal);
    }

    private Entry? FindEntry(Type type, string name)
    {
        EnsureIndexed();
        if (!_byName.TryGetValue(name ?? "", out var list)) return null;
        Entry? match = null;
        foreach (var e in list)
        {
            // A file that could not be read claims its name for every type, so the request reports why.
            if (e.Type != null && !type.IsAssignableFrom(e.Type) && e.Error == null) continue;
            if (match != null)
                throw new AssetException($"More than one {type.Name} is named \"{name}\": {match.File} and {e.File}.");
            match = e;
        }
        return match;
    }

    private ScriptableAsset Load(Entry entry)
    {
        if (entry.Asset != null) return entry.Asset;
        if (entry.Error != null) throw new AssetException(entry.Error, entry.File);
        var type = entry.Type!;
        ScriptableAsset asset;
        try
        {
            asset = (ScriptableAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            throw new AssetException($"{entry.File}: {type.Name} needs a constructor without parameters that works ({e.InnerException?.Message ?? e.Message})", entry.File);
        }
        asset.Name = entry.Name;
        asset.SourceFile = entry.File;
        // Registered before its fields are read, so assets that refer to each other share one instance.
        entry.Asset = asset;
        try
        {
            using var doc = ParseFile(entry.File);
            new AssetReader(this, entry.File).FillObject(asset, doc.RootElement, "");
        }
        catch (AssetException e)
        {
            entry.Asset = null;
            entry.Error = e.Message;
            throw;
        }
        Notify(asset);
        return asset;
    }

    private void Notify(ScriptableAsset asset)
    {
        try { asset.CallOnLoaded(); }
        catch (Exception e) { Debug.LogException(e); }
        Loaded?.Invoke(asset);
    }

    private void NotifyUnloaded(ScriptableAsset asset)
    {
        try { asset.CallOnUnloaded(); }
        catch (Exception e) { Debug.LogException(e); }
        Unloaded?.Invoke(asset);
    }

    private static JsonDocument ParseFile(string file)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetException($"{file}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", file, inner: e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException($"{file}: cannot be read: {e.Message}", file, inner: e);
        }
    }

    private void EnsureIndexed()
    {
        if (_indexed) return;
        _indexed = true;
        if (!Directory.Exists(_root)) return;
        var files = Directory.GetFiles(_root, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var entry = new Entry { File = file, Name = Path.GetFileNameWithoutExtension(file) };
            string rel = Path.GetRelativePath(_root, file).Replace('\\', '/');
            if (rel.StartsWith(ResourcesFolder + "/", StringComparison.Ordinal))
                entry.ResourcePath = Normalize(rel[(ResourcesFolder.Length + 1)..^".json".Length]);
            try
            {
                using var doc = ParseFile(file);
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new AssetException($"{file}: (top): expected an object", file);
                if (!doc.RootElement.TryGetProperty(AssetReader.TypeProperty, out var t) || t.ValueKind != JsonValueKind.String)
                    throw new AssetException($"{file}: {AssetReader.TypeProperty}: every asset file names its class in \"{AssetReader.TypeProperty}\"", file, AssetReader.TypeProperty);
                string typeName = t.GetString()!;
                entry.Type = FindType(typeName, typeof(ScriptableAsset))
                             ?? throw new AssetException($"{file}: {AssetReader.TypeProperty}: no asset class is named \"{typeName}\"", file, AssetReader.TypeProperty);
            }
            catch (AssetException e)
            {
                entry.Error = e.Message;
                Debug.LogError(e.Message);
            }
            AddEntry(entry);
        }
    }

    private void AddEntry(Entry entry)
    {
        _entries.Add(entry);
        if (!_byName.TryGetValue(entry.Name, out var list)) _byName[entry.Name] = list = new List<Entry>();
        list.Add(entry);
        if (entry.ResourcePath != null) _byResource[entry.ResourcePath] = entry;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>The current host's settings assets.</summary>
public static class GameAssets
{
    public static AssetLibrary Library => (GameHost.Current ?? throw new InvalidOperationException("No game host is running.")).GetSystem<AssetLibrary>();

    public static T Get<T>(string name) where T : ScriptableAsset => Library.Get<T>(name);
    public static T? Find<T>(string name) where T : ScriptableAsset => Library.Find<T>(name);
    public static List<T> GetAll<T>() where T : ScriptableAsset => Library.GetAll<T>();
}
