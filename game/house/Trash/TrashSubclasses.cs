/*
 * Adds two kinds of trash piece and a fullness check. One desaturates its materials on activation
 * and forwards hits to a highlighter found in Awake; the other takes its mesh and materials from
 * an item config in Awake and leaves play through the object pool.
 */
using Configs.Items;
using Engine;
using Quellon.ObjectPool.Component.Global;

using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Trash;

/// <summary>A fragment that blinks when hit and can show desaturated once loose.</summary>
public class TrashHighlightComponent : TrashComponent
{
    public const string keywordSaturation = "_ISDESATURATE_ON";
    public const string propertyDesaturate = "_Desaturate";

    public bool IsUnhighlight = true;
    public bool IsHighlightOnHit = true;
    public float delay = 1f;
    /// <summary>
    /// True makes Activate switch the materials to the desaturated look; false leaves them
    /// untouched.
    /// </summary>
    public bool IsSaturate = true;
    [NonSerialized] private IObjectHighlight? sourceHighlight;

    protected override void Awake()
    {
        base.Awake();
        // Looked up once; when none is found, HighlightLogic returns early and a hit only runs the
        // base behaviour.
        sourceHighlight = GetComponent<IObjectHighlight>();
    }

    protected override void Activate()
    {
        base.Activate();
        if (!IsSaturate || meshRenderer == null) return;
        var instances = meshRenderer.Materials;
        foreach (var m in instances)
        {
            // Empty material slots are skipped but keep their place in the array assigned back
            // below.
            if (m == null) continue;
            m.EnableKeyword(keywordSaturation);
            m.SetFloat(propertyDesaturate, 1f);
        }
        meshRenderer.Materials = instances;
    }

    public override void Hit()
    {
        base.Hit();
        if (IsHighlightOnHit) HighlightLogic();
    }

    public void HighlightLogic()
    {
        if (sourceHighlight == null) return;
        sourceHighlight.Highlight();
        if (IsUnhighlight) CallLater(sourceHighlight.Unhighlight, delay);
    }
}

/// <summary>Pooled paint trash that takes a random look of an item kind when made.</summary>
public class TrashRandomMeshComponent : TrashComponent
{
    public ItemConfigBase? config;

    protected override void Awake()
    {
        base.Awake();
        // Without a config, the mesh and materials already set stay in place.
        if (config == null) return;
        config.GetMeshData(out var mesh, out var materials, out _);
        if (MeshFilter != null) MeshFilter.SharedMesh = mesh;
        if (meshRenderer != null) meshRenderer.SharedMaterials = materials;
    }

    public override void DisableObject()
    {
        // The object is deactivated before it goes to the pool or is destroyed.
        base.DisableObject();
        GlobalPools.ReleaseOrDestroy(this);
    }
}

/// <summary>Something that can be full: the suction field, the bulldozer's stacks.</summary>
public interface IFullComponent
{
    bool IsFull { get; }
}
