namespace Engine;

/// <summary>
/// A design-time settings asset: a plain class filled from a JSON file under the content folder and
/// shared by everything that asks for it by type and name. Loaded once per host; change it only
/// through a run-time copy (<see cref="CreateRuntimeCopy{T}"/>) unless sharing the change is meant.
/// </summary>
public abstract class ScriptableAsset : EngineObject
{
    private string _name = "";

    /// <summary>The file name without its extension, unless the asset was made in code.</summary>
    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The JSON file it came from; null for assets made in code and for run-time copies.</summary>
    public string? SourceFile { get; internal set; }

    /// <summary>True for a copy made by <see cref="CreateRuntimeCopy{T}"/>.</summary>
    public bool IsRuntimeCopy { get; private set; }

    /// <summary>Called once its fields are filled (references to other assets resolved).</summary>
    protected virtual void OnLoaded() { }

    /// <summary>Called when the library lets go of it (unload or host shutdown).</summary>
    protected virtual void OnUnloaded() { }

    internal void CallOnLoaded() => OnLoaded();
    internal void CallOnUnloaded() => OnUnloaded();

    /// <summary>
    /// A copy for the run: records stored inside (lists, maps, [Serializable] classes) are copied deep,
    /// references to other assets and engine objects are shared, events start empty.
    /// </summary>
    public static T CreateRuntimeCopy<T>(T asset) where T : ScriptableAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        var copy = Instantiation.CopyObject(asset);
        copy.IsRuntimeCopy = true;
        copy.SourceFile = null;
        return copy;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
