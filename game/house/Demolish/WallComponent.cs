using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Configs.Items;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.House;
using Game.Scripts.Structs;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;
using GameData.Scripts.Entities.Trash;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Entities.Demolish;

/// <summary>How a wall is built, which decides its fragments and the supply box's props.</summary>
public enum TypeWall
{
    fragment = 0,
    block = 1,
    brick = 2,
}

/// <summary>A wall that can be sunk into the floor and raised again.</summary>
public interface IWallComponent
{
    void Activate();
    void Deactivate();
    bool Active { get; set; }
}

/// <summary>
/// One breakable wall panel: a whole mesh over its fragments, in break order. Hits take hit points and
/// release fragments in proportion to what was lost; a grounded wall knocks down the ungrounded walls
/// next to it (lintels, parts over openings). In the wall-building stage it takes wall items and lays
/// its fragments again, last to first.
/// </summary>
public class WallComponent : Component, IItemReceiver, IWallComponent
{
    private const float BuildSpeed = 0.9f;
    private const float RiseDelay = 0.5f;
    private static readonly Vector3 NeighbourHalfExtents = new(2f, 2f, 2f);
    private const float NeighbourDistance = 1f;

    public WallSettings? wallSettings;
    public GameObject? crackParent;
    public Transform? pivotForDestroy;
    public SpawnerTrashComponent? spawnerTrashComponent;
    /// <summary>The fragments, in break order.</summary>
    public List<TrashComponent> trashComponents = new();
    public bool IsHaveAccessToGround;
    public Collider? DecorationTrigger;
    public float force = 1.5f;
    public GameObject? window;
    public GameObject? shinePartOfWall;
    public SoundGroup? sfxWallCrashGroup;
    public SoundEffect? sfxWallImpact;
    public SoundEffect? sfxWallFragmentPut;
    public TypeWall TypeWall;
    [NonSerialized] private LayerMask layerMaskWall;
    [NonSerialized] public GameplayComponent? GameplayComponent;
    [NonSerialized] private MeshRenderer? mainMeshRenderer;
    [NonSerialized] private Vector3 origin;
    [NonSerialized] private Vector3 downPosition;
    [NonSerialized] private Tween tween;
    [NonSerialized] private float currentHP;
    [NonSerialized] private int indexTargetBuilding = -1;
    [NonSerialized] private int indexCurrentBuilding;
    [NonSerialized] private int indexBrokenFragment;
    public bool IsDestroy;
    public bool IsDemolishPaint;
    public bool IsWasSpawnTrash;
    [NonSerialized] private bool isCrack;
    [NonSerialized] private WaitSeconds? yieldInstruction;
    [NonSerialized] private Collider? collider;
    [NonSerialized] private Routine? riseRoutine;
    [NonSerialized] private Vector3 colliderCenter;
    [NonSerialized] private readonly List<RaycastHit> neighbourHits = new();

    public GameObject? BrokenWall => crackParent;
    public MeshRenderer? MainMeshRenderer => mainMeshRenderer;
    public Collider? Collider => collider;
    public float CurrentHP => currentHP;
    public int IndexBrokenFragment => indexBrokenFragment;
    public int IndexCurrentBuilding => indexCurrentBuilding;
    public bool IsCrack => isCrack;
    /// <summary>Local position of the wall standing in its place.</summary>
    public Vector3 Origin => origin;
    public bool Active { get; set; }
    /// <summary>Sunk out of the camera's way, sinking, or waiting to rise (a wall never prepared never moved).</summary>
    public bool IsSunk => yieldInstruction != null && !Active;

    /// <summary>Throws when the settings would make a wall that can never be broken in proportion.</summary>
    public static void Validate(WallSettings? settings)
    {
        if (settings == null) throw new InvalidDataException("A wall has no wall settings.");
        if (!(settings.DefaultHP > 0f) || !float.IsFinite(settings.DefaultHP))
            throw new InvalidDataException($"Wall settings \"{settings.Name}\": DefaultHP must be a positive number (it is {settings.DefaultHP}).");
    }

    private float DefaultHP => wallSettings!.DefaultHP;

    /// <summary>Preparation, run by the wall container when the house is finished.</summary>
    public void PreStart()
    {
        Validate(wallSettings);
        mainMeshRenderer = GetComponent<MeshRenderer>();
        collider = GetComponent<Collider>();
        if (collider is BoxCollider box) colliderCenter = box.Center;
        layerMaskWall = new LayerMask(1 << GameLayers.Wall);
        currentHP = DefaultHP;
        yieldInstruction = new WaitSeconds(RiseDelay);
        origin = Transform.LocalPosition;
        downPosition = new Vector3(origin.X, wallSettings!.downY, origin.Z);
        Active = true;
        var container = Transform.Parent?.Parent?.GameObject.GetComponent<WallContainer>()
                        ?? throw new InvalidOperationException($"Wall {Name} does not lie two levels under a wall container.");
        container.AddTrashComponent(trashComponents);
        container.AddWallComponentForDemolish(this);
        crackParent?.SetActive(false);
    }

    public void UpdateStateMainWall(bool state)
    {
        if (mainMeshRenderer != null) mainMeshRenderer.Enabled = state;
        window?.SetActive(state);
    }

    /// <summary>Shows the fragments in place of the whole mesh, once.</summary>
    public void Crack()
    {
        if (isCrack) return;
        UpdateStateMainWall(false);
        crackParent?.SetActive(true);
        isCrack = true;
    }

    /// <summary>An instrument hit: <paramref name="damage"/> hit points, thrown away from <paramref name="from"/>.</summary>
    public void Hit(int damage, Vector3 from, bool ignoreForce)
    {
        if (IsDestroy) return;
        Crack();
        TryToDestroyNeighborhood();
        currentHP -= damage;
        sfxWallImpact?.Play();
        if (currentHP <= 0f) Destroy(false);
        int count = trashComponents.Count;
        // Half to even, so equal hits share an odd fragment count fairly.
        int target = Math.Min(Mathx.RoundToInt((1f - currentHP / DefaultHP) * count), count);
        var delta = Transform.Position - from;
        var dir = delta.LengthSquared() > 1e-10f ? Vector3.Normalize(delta) : Vector3.Zero;
        int n = 0;
        // Only forward: a negative damage (or rounding) never brings the target below what is already out.
        while (indexBrokenFragment < target)
        {
            var fragment = trashComponents[indexBrokenFragment];
            fragment.Release();
            if (n % 3 == 0) HouseEffects.Play(ItemPool.Instance?.vfxDecorFloorPuff, fragment.Transform.Position);
            if (!ignoreForce) fragment.Impulse(Vector3.Normalize(dir + Vector3.UnitY + Side(indexBrokenFragment)), force);
            indexBrokenFragment++;
            n++;
        }
        if (n > 0 && GameplayComponent != null && GameplayComponent.GetCurrentState() == IDStateGame.demolishWall)
            GameplayComponent.CallUpdateProgressValue(n);
    }

    private static Vector3 Side(int index) => index % 2 == 1 ? -Vector3.UnitX : Vector3.UnitX;

    /// <summary>The wall is down: no hit points, no collider.</summary>
    public void Destroy(bool ignoreSFX)
    {
        StandUp();
        currentHP = 0f;
        IsDestroy = true;
        if (collider != null) collider.Enabled = false;
        if (!ignoreSFX) sfxWallCrashGroup?.Play();
    }

    /// <summary>Knocks the whole wall down. Only the fragments it still holds are thrown and counted.</summary>
    public void FullDestroy(bool ignoreSFX)
    {
        StandUp();
        Crack();
        int released = 0;
        for (int i = indexBrokenFragment; i < trashComponents.Count; i++)
        {
            var fragment = trashComponents[i];
            fragment.Release();
            fragment.Impulse(Vector3.Normalize(Vector3.UnitY + Side(i)), force);
            released++;
        }
        indexBrokenFragment = trashComponents.Count;
        if (released > 0 && GameplayComponent != null && GameplayComponent.GetCurrentState() == IDStateGame.demolishWall)
            GameplayComponent.CallUpdateProgressValue(released);
        Destroy(ignoreSFX);
        TryToDestroyNeighborhood();
    }

    /// <summary>A grounded wall takes down the ungrounded walls around it; those search no further.</summary>
    public void TryToDestroyNeighborhood()
    {
        if (!IsHaveAccessToGround) return;
        var center = (pivotForDestroy ?? Transform).Position;
        neighbourHits.Clear();
        Physics.BoxCastAll(center, NeighbourHalfExtents, Transform.Forward, Quaternion.Identity, neighbourHits, NeighbourDistance,
            layerMaskWall, QueryTriggerInteraction.Collide);
        foreach (var hit in neighbourHits)
        {
            if (!hit.Collider.IsAlive() || !hit.GameObject.TryGetComponent<WallComponent>(out var wall)) continue;
            if (wall == this || wall.IsHaveAccessToGround || wall.IsDestroy) continue;
            wall.FullDestroy(false);
        }
    }

    public bool IsNeedToSpawnTrash() => IsDemolishPaint && !IsWasSpawnTrash;

    public void SpawnTrash()
    {
        if (spawnerTrashComponent == null) return;
        spawnerTrashComponent.SpawnWallTrash();
        IsWasSpawnTrash = true;
    }

    // ---- rebuilding: a wall item per fragment, laid from the last fragment to the first ----

    public bool CanReceive => indexTargetBuilding < trashComponents.Count - 1;

    public int CanReceiveAmount(ItemConfigBase value) => trashComponents.Count;

    public bool Compatible(ItemConfigBase item) => true;

    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item) => Receivers.FirstConfig(container, out item);

    /// <summary>The fragment the next item goes to.</summary>
    public TrashComponent? TargetTrashComponent
    {
        get
        {
            int i = trashComponents.Count - 1 - indexTargetBuilding;
            return i >= 0 && i < trashComponents.Count ? trashComponents[i] : null;
        }
    }

    public Transform Container => TargetTrashComponent?.Transform ?? Transform;

    public Vector3 Position => Container.Position;

    public bool AddItem(ItemBase item, bool warp)
    {
        if (!CanReceive) return false;
        if (crackParent != null && !crackParent.ActiveSelf) crackParent.SetActive(true);
        indexTargetBuilding++;
        Receivers.Send(this, item, ItemAnim.Anim.Bounce, BuildSpeed, warp);
        return true;
    }

    public void ItemStacked(ItemBase item)
    {
        HouseEffects.Play(ItemPool.Instance?.vfxDecorFloorPuff, item.Transform.Position);
        HapticFeedback.Play(HapticType.Light);
        sfxWallFragmentPut?.Play();
        int i = trashComponents.Count - 1 - indexCurrentBuilding;
        if (i >= 0 && i < trashComponents.Count) trashComponents[i].GameObject.SetActive(true);
        indexCurrentBuilding++;
        if (indexCurrentBuilding >= trashComponents.Count)
        {
            UpdateStateMainWall(true);
            shinePartOfWall?.SetActive(false);
            crackParent?.SetActive(false);
            if (DecorationTrigger != null) DecorationTrigger.Enabled = false;
            IsDestroy = false;
            if (collider != null) collider.Enabled = true;
        }
        GlobalPools.ReleaseOrDestroy(item);
    }

    // ---- sinking and raising ----

    public void Deactivate()
    {
        if (IsDestroy) return;
        if (riseRoutine != null) StopRoutine(riseRoutine);
        riseRoutine = null;
        tween.Kill();
        tween = Transform.TweenLocalPosition(downPosition, wallSettings?.duration ?? 0f).SetLink(this).OnUpdate(KeepColliderInPlace);
        Active = false;
    }

    /// <summary>
    /// A sunk (or sinking, or rising) wall back in its place at once: a wall breaks where it stands,
    /// never under the floor, and a destroyed wall is never moved again.
    /// </summary>
    private void StandUp()
    {
        // Not prepared yet: it has never moved.
        if (yieldInstruction == null) return;
        if (riseRoutine != null) StopRoutine(riseRoutine);
        riseRoutine = null;
        if (Active && !tween.IsActive) return;
        tween.Kill();
        Transform.LocalPosition = origin;
        KeepColliderInPlace();
        Active = true;
    }

    /// <summary>
    /// Only the look sinks: the collider stays where the wall stands, so a wall that blocks in this
    /// stage still blocks while it is out of the camera's way.
    /// </summary>
    private void KeepColliderInPlace()
    {
        if (collider is not BoxCollider box) return;
        float lowered = origin.Y - Transform.LocalPosition.Y;
        box.Center = colliderCenter with { Y = colliderCenter.Y + lowered };
    }

    public void Activate()
    {
        if (IsDestroy) return;
        if (riseRoutine != null) StopRoutine(riseRoutine);
        riseRoutine = StartRoutine(Rise());
    }

    private IEnumerator Rise()
    {
        tween.Kill();
        yield return yieldInstruction ??= new WaitSeconds(RiseDelay);
        tween = Transform.TweenLocalPosition(origin, wallSettings?.duration ?? 0f).SetLink(this).OnUpdate(KeepColliderInPlace);
        Active = true;
        riseRoutine = null;
    }
}
