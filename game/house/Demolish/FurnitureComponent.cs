using Engine;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Demolish;

/// <summary>
/// A whole item of furniture with hit points. When they run out it swaps to its broken version,
/// whose fragments are blown apart as loose trash, and counts one unit of the furniture stage.
/// </summary>
public class FurnitureComponent : Component
{
    private const float UpwardsModifier = 5f;

    public GameObject? brokenVersion;
    /// <summary>The fragments of the broken version; each carries a <see cref="TrashComponent"/>.</summary>
    public List<Rigidbody> fragments = new();
    public SoundGroup? sfxGroup;
    public float radius = 5f;
    public float power = 5f;
    public float Hp = 10f;
    [NonSerialized] private Rigidbody? rigidbody;
    [NonSerialized] private Collider? collider;
    [NonSerialized] protected FurnitureContainer? container;

    public IObjectHighlight? objectHighlight { get; private set; }
    public bool IsDestroy { get; private set; }
    public int TrashCount => fragments.Count;
    public FurnitureContainer? Container => container;

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        collider = GetComponent<Collider>();
        objectHighlight = GetComponent<IObjectHighlight>();
    }

    /// <summary>Preparation, run by the furniture container.</summary>
    public virtual void PreStart()
    {
        container = Transform.Parent?.GameObject.GetComponent<FurnitureContainer>()
                    ?? throw new InvalidOperationException($"Furniture {Name} is not a direct child of a furniture container.");
        foreach (var fragment in fragments)
            if (fragment.IsAlive() && fragment.GameObject.GetComponent<TrashComponent>() is { } trash)
                container.trashList.Add(trash);
        container.AddFurniture(this);
    }

    /// <summary>A hammer hit; the one that empties the hit points counts one unit and crashes it.</summary>
    public virtual void Hit(int damage)
    {
        if (IsDestroy) return;
        Hp -= damage;
        if (Hp > 0f) return;
        container?.GameplayComponent?.CallUpdateProgressValue(1);
        Crash(false, false);
    }

    /// <summary>Swaps to the broken version; its fragments fall as collectable trash.</summary>
    public virtual void Crash(bool ignoreSFX, bool ignoreForce)
    {
        if (IsDestroy) return;
        if (rigidbody != null) rigidbody.IsKinematic = true;
        if (collider != null) collider.IsTrigger = true;
        var position = Transform.Position;
        if (brokenVersion != null)
        {
            brokenVersion.Transform.SetParent(null, true);
            brokenVersion.SetActive(true);
        }
        foreach (var fragment in fragments)
        {
            if (!fragment.IsAlive()) continue;
            // Loose trash, so the cleaner can take it (a dormant fragment would stay fixed in the air).
            if (fragment.GameObject.GetComponent<TrashComponent>() is { } trash) trash.Enabled = true;
            else fragment.IsKinematic = false;
            if (!ignoreForce) fragment.AddExplosionForce(power, position, radius, UpwardsModifier, ForceMode.Impulse);
        }
        GameObject.SetActive(false);
        IsDestroy = true;
        if (!ignoreSFX) sfxGroup?.Play();
    }
}
