using System.Reflection;
using Engine;

namespace Quellon.Core;

[AttributeUsage(AttributeTargets.Class)]
public sealed class SingletonAssetAttribute : Attribute
{
    public const string DefaultPath = "Global";

    public readonly string resourcePath;

    public SingletonAssetAttribute() : this(DefaultPath) { }

    public SingletonAssetAttribute(string resourcePath) => this.resourcePath = resourcePath;
}

/// <summary>
/// A settings asset with one registered instance, loaded from the resources at "folder/TypeName" on first
/// use. The asset loader reports loading and unloading through <see cref="OnAssetEnabled"/> and
/// <see cref="OnAssetDisabled"/>.
/// </summary>
public abstract class SingletonAsset<T, TImpl> : ScriptableAsset where T : class where TImpl : SingletonAsset<T, TImpl>, T
{
    public static readonly string Path =
        typeof(TImpl).GetCustomAttribute<SingletonAssetAttribute>()?.resourcePath ?? SingletonAssetAttribute.DefaultPath;
    public static readonly string AssetName = typeof(TImpl).Name;
    public static readonly string AssetFolderPath = "Assets/Resources/" + Path;
    public static readonly string FullPath = AssetFolderPath + "/" + AssetName + ".asset";
    public static readonly string FullResourcesPath = Path + "/" + AssetName;

    static TImpl? _instance;
    static bool _loaded;

    bool _initialized;

    static SingletonAsset() => QuellonStatics.Register(() =>
    {
        _instance = null;
        _loaded = false;
    });

    /// <summary>The registered asset, loaded on first use; null (and tried again next time) when none exists.</summary>
    public static T? Instance
    {
        get
        {
            TryLoad();
            if (_instance != null && !_instance._initialized)
                _instance.RunInit();
            return _instance;
        }
    }

    internal static T? InstanceChecked
    {
        get
        {
            Load();
            return Instance;
        }
    }

    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void Init() { }

    protected static void TryLoad()
    {
        if (!_loaded)
            Load();
    }

    internal static void Load() => SetInstance(Resources.Load<TImpl>(FullResourcesPath));

    /// <summary>The asset was loaded: it registers unless another one already is.</summary>
    public void OnAssetEnabled()
    {
        if (!ReferenceEquals(_instance, this) && _loaded)
            return;
        SetInstance((TImpl)this);
        OnEnabled();
    }

    protected override void OnLoaded() => OnAssetEnabled();
    protected override void OnUnloaded() => OnAssetDisabled();

    /// <summary>The asset was unloaded.</summary>
    public virtual void OnAssetDisabled()
    {
        _initialized = false;
        if (ReferenceEquals(_instance, this))
            SetInstance(null);
    }

    static void SetInstance(TImpl? value)
    {
        _instance = value;
        _loaded = value != null;
        if (_loaded && !value!._initialized)
            value.RunInit();
    }

    void RunInit()
    {
        _initialized = true;
        Init();
    }
}

public abstract class SingletonAsset<TObject> : SingletonAsset<TObject, TObject> where TObject : SingletonAsset<TObject>
{
}

/// <summary>The registry asset; loading it brings the assets it lists with it.</summary>
public class SingletonAsset : SingletonAsset<SingletonAsset>
{
    public object[] singletons = [];

    [StartupHook(StartupPhase.AfterAssembliesLoaded)]
    internal static void OnRuntimeMethodLoad() => TryLoad();
}
