using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.House;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;
using GameData.Scripts.Entities.Trash;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Entities.Demolish;

/// <summary>
/// One patch of floor made of fragments. In the floor stage its fragments are knocked loose; in the floor
/// decoration it is shown empty and every floor item fills the free fragment nearest the character.
/// </summary>
public class FloorFragmentedChildComponent : Component, IItemReceiver
{
    public const string DecoringTargetTag = "DecoringTarget";

    public List<TrashComponent> elements { get; set; } = new();
    public TypeEnvMaterial TypeEnvMaterial = TypeEnvMaterial.Fragment;
    public SoundGroup? sfxGroup;
    [NonSerialized] private Collider? collider;
    [NonSerialized] private int index;
    [NonSerialized] private TrashComponent? lastTarget;
    [NonSerialized] private float minDistance = float.MaxValue;

    public Collider? Collider => collider;
    /// <summary>Fragments the new floor needs: those under furniture that stays are laid already.</summary>
    public int AmountIndex => elements.Count - covered;
    public TrashComponent? TargetTrashComponent => lastTarget;
    [NonSerialized] private int covered;

    /// <summary>Preparation, run by the floor container: gathers the fragments and joins the container.</summary>
    public void PreStart()
    {
        var container = Transform.Parent?.GameObject.GetComponent<FloorContainer>()
                        ?? throw new InvalidOperationException($"Floor cell {Name} is not a direct child of a floor container.");
        elements = new List<TrashComponent>();
        GetComponentsInChildren(false, elements);
        collider = GetComponent<Collider>();
        container.AddTrashComponent(elements);
        container.AddFragmentFloorElement(this);
    }

    /// <summary>Among the hidden fragments not yet targeted, the one nearest to <paramref name="point"/>.</summary>
    public TrashComponent? GetClosest(Vector3 point)
    {
        minDistance = float.MaxValue;
        TrashComponent? best = null;
        foreach (var fragment in elements)
        {
            if (fragment.GameObject.ActiveSelf || fragment.CompareTag(DecoringTargetTag)) continue;
            float d = Vector3.DistanceSquared(fragment.Transform.Position, point);
            if (d < minDistance)
            {
                minDistance = d;
                best = fragment;
            }
        }
        return best;
    }

    /// <summary>Picks the fragment for the next item; <paramref name="maxDistance"/> bounds the squared distance.</summary>
    public bool TryToPut(Transform player, float maxDistance)
    {
        lastTarget = GetClosest(player.Position);
        if (lastTarget == null) return false;
        if (minDistance > maxDistance)
        {
            lastTarget = null;
            minDistance = float.MaxValue;
            return false;
        }
        return true;
    }

    public bool CanReceive => index < AmountIndex;

    /// <summary>
    /// The cell emptied for the new floor, but for the fragments under a piece of furniture that stays in
    /// the house (footprints on the ground, x and z): no worker reaches under a sofa with a tile, so
    /// those keep lying and are not asked for.
    /// </summary>
    public void EmptyForDecoration(IReadOnlyList<(Vector2 Min, Vector2 Max)> standing)
    {
        covered = 0;
        foreach (var fragment in elements)
        {
            var at = fragment.OriginWorldPosition;
            bool under = standing.Any(b => at.X > b.Min.X && at.X < b.Max.X && at.Z > b.Min.Y && at.Z < b.Max.Y);
            // Back in its place and at rest, as a laid tile, before it is shown.
            if (under && fragment.Enabled) fragment.DisableObject();
            fragment.GameObject.SetActive(under);
            if (under) covered++;
        }
    }

    public int CanReceiveAmount(ItemConfigBase value) => int.MaxValue;

    public bool Compatible(ItemConfigBase item) => true;

    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item) => Receivers.FirstConfig(container, out item);

    public Transform Container => lastTarget != null ? lastTarget.Transform : Transform;

    public Vector3 Position => Container.Position;

    public bool AddItem(ItemBase item, bool warp)
    {
        index++;
        var target = lastTarget;
        Receivers.Send(this, item, ItemAnim.Anim.Bounce, 1f, warp);
        if (target != null)
        {
            item.targetParent = target.GameObject;
            target.Tag = DecoringTargetTag;
        }
        lastTarget = null;
        minDistance = float.MaxValue;
        return true;
    }

    public void ItemStacked(ItemBase item)
    {
        HouseEffects.Play(ItemPool.Instance?.vfxDecorFloorPuff, item.Transform.Position);
        sfxGroup?.Play();
        HapticFeedback.Play(HapticType.Light);
        item.targetParent?.SetActive(true);
        GlobalPools.ReleaseOrDestroy(item);
        if (!CanReceive && collider != null) collider.Enabled = false;
    }
}
