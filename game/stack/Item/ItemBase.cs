using System.Numerics;
using Configs.Items;
using Engine;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item.Utils;
using Utils.Extensions;

namespace Gameplay.Stack.Item;

/// <summary>
/// The pooled item: looks come from an <see cref="ItemConfigBase"/>; it moves itself to the slot a
/// receiver gives it and tells that receiver when it arrives.
/// </summary>
public class ItemBase : Component
{
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public ItemMoverLocal? moverLocal;
    public ItemMoverTransform? moverTransform;
    public ItemAnim? itemAnim;

    [NonSerialized] private IItemReceiver? receiver;
    private float height;
    [NonSerialized] private Action? _onReached;

    public ItemAnim ItemAnim => itemAnim!;
    public float Height => height;
    public ItemConfigBase? Config { get; private set; }
    /// <summary>An object a receiver ties to the item (a floor cell shows it on arrival).</summary>
    public GameObject? targetParent { get; set; }
    /// <summary>A scale tween a receiver runs on the item; killed when the item is disabled.</summary>
    public Tween TweenScale { get; set; }

    /// <summary>The receiver that owns the item now; null before the first hand-over.</summary>
    public IItemReceiver? Receiver => receiver;

    public bool Moving => moverTransform != null && moverTransform.Enabled;

    public virtual bool VisualEnabled
    {
        get => meshRenderer != null && meshRenderer.Enabled;
        set
        {
            if (meshRenderer != null) meshRenderer.Enabled = value;
        }
    }

    public GameObject? MeshRenderObject => meshRenderer?.GameObject;

    protected override void Awake()
    {
        if (moverLocal != null) moverLocal.Enabled = false;
        if (moverTransform != null)
        {
            moverTransform.Enabled = false;
            _onReached = OnReached;
            moverTransform.OnReached += _onReached;
        }
    }

    protected override void OnDestroy()
    {
        if (moverTransform != null) moverTransform.OnReached -= _onReached;
    }

    protected override void OnDisable()
    {
        if (meshRenderer != null) meshRenderer.Enabled = true;
        TweenScale.Kill();
        TweenScale = default;
        Transform.LocalScale = Vector3.One;
        ResetVisualScale();
    }

    // Also on enable: the disappear clip poses its last frame after the object was switched off.
    protected override void OnEnable() => ResetVisualScale();

    /// <summary>The look may sit on a child that the arrival clips scale (a disappearance ends at 0).</summary>
    private void ResetVisualScale()
    {
        if (meshRenderer != null && meshRenderer.Transform != Transform) meshRenderer.Transform.LocalScale = Vector3.One;
    }

    private void OnReached() => receiver?.ItemStacked(this);

    /// <summary>Takes a look of the kind; the same kind again keeps the look it has.</summary>
    public void Load(ItemConfigBase itemConfig)
    {
        if (ReferenceEquals(itemConfig, Config)) return;
        Config = itemConfig;
        itemConfig.GetMeshData(out var mesh, out var materials, out height);
        if (meshFilter != null) meshFilter.SharedMesh = mesh;
        if (meshRenderer != null && !meshRenderer.SharedMaterials.IsSame(materials))
            meshRenderer.SharedMaterials = materials;
    }

    /// <summary>Sets the kind without touching the looks or the height.</summary>
    public void SetConfig(ItemConfigBase itemConfig)
    {
        if (!ReferenceEquals(itemConfig, Config)) Config = itemConfig;
    }

    /// <summary>Takes another model's looks; the kind and height stay.</summary>
    public void Load(MeshRenderer? meshRendererInput, Mesh? mesh)
    {
        if (meshRendererInput == null) return;
        if (meshFilter != null) meshFilter.SharedMesh = mesh;
        if (meshRenderer != null) meshRenderer.SharedMaterials = meshRendererInput.SharedMaterials;
    }

    public void SetMaterials(Material?[] materials)
    {
        if (meshRenderer != null) meshRenderer.SharedMaterials = materials;
    }

    /// <summary>
    /// Hands the item to <paramref name="value"/>; called by receivers from inside their AddItem. An item
    /// already in the receiver's container only slides to the new slot (no arrival is reported); any
    /// other flies there, and one already within reach of the slot arrives before this returns.
    /// </summary>
    public void SetStack(IItemReceiver value, in Vector3 localPos, float speedMultiplier, bool warp)
    {
        receiver = value;
        var container = value.Container;
        if (warp)
        {
            Transform.SetParent(container, true);
            Transform.SetLocalPositionAndRotation(localPos, Quaternion.Identity);
        }

        var local = moverLocal!;
        var world = moverTransform!;
        if (Transform.Parent == container)
        {
            local.SetOffset(localPos);
            world.Enabled = false;
            world.SetOffsetSilently(localPos);
        }
        else
        {
            world.SpeedMultiplier = speedMultiplier;
            world.SetTarget(container, localPos);
            local.Enabled = false;
            local.SetOffsetSilently(localPos);
        }
    }

    /// <summary>Moves the target slot by <paramref name="value"/>; both movers keep agreeing on it.</summary>
    public void AddStackOffset(in Vector3 value)
    {
        var local = moverLocal!;
        var world = moverTransform!;
        if (Moving)
        {
            world.SetOffset(world.Offset + value);
            local.AddOffsetSilently(value);
        }
        else
        {
            local.SetOffset(local.Offset + value);
            world.AddOffsetSilently(value);
        }
    }
}
