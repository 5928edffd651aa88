namespace Engine;

// Stand-in until the engine's settings assets land on main.
public abstract class ScriptableAsset : EngineObject
{
    private string _name = "";
    public override string Name { get => _name; set => _name = value ?? ""; }

    public bool IsRuntimeCopy { get; private set; }

    public static T CreateRuntimeCopy<T>(T asset) where T : ScriptableAsset
    {
        var copy = (T)asset.MemberwiseClone();
        copy.IsRuntimeCopy = true;
        return copy;
    }
}
