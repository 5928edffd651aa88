/*
 * Hands out component pools through properties that read the pool behind a public field, and ties
 * the effect pools to automatic return. Init, which the singleton base runs once for the
 * registered instance, hooks the effect pools and then warms some of them up; OnDestroy takes the
 * hooks off again. A new effect gets a handler that releases it whenever its object is disabled.
 * Items and paint trash get no such handler here, so their users have to hand them back, as
 * ItemStack.Clear does with items.
 */
using Common;
using Engine;
using Gameplay.Stack.Item;
using GameData.Scripts.Entities.Trash;
using Quellon.Callbacks;
using Quellon.ObjectPool.Component;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Stack.Pool;

/// <summary>
/// The house scene's access to the global pools of items, paint trash and effects. Warms up what is
/// needed at once; every effect goes back to its pool when its object is disabled.
/// </summary>
public class ItemPool : Singleton<ItemPool>
{
    public const int ItemWarmUp = 1000;
    public const int HitWarmUp = 50;
    public const int MoneyWarmUp = 25;
    /// <summary>
    /// Asked of the suction puffs and of the floor puffs separately, not shared between them.
    /// </summary>
    public const int PuffWarmUp = 50;

    public PrefabPooled<ItemBase> globalPooled = new();
    public PrefabPooled<TrashComponent> trashPaintPool = new();
    public PrefabPooled<ParticleSystem> vfxHitPool = new();
    public PrefabPooled<ParticleSystem> vfxDecorFloorPuff = new();
    public PrefabPooled<ParticleSystem> vfxScratchPool = new();
    public PrefabPooled<ParticleSystem> vfxScratchFragmentsPool = new();
    public PrefabPooled<ParticleSystem> vfxPaintPool = new();
    public PrefabPooled<ParticleSystem> vfxMoneyPool = new();
    public PrefabPooled<ParticleSystem> vfxTrashFragmentPool = new();
    public PrefabPooled<ParticleSystem> vfxPuffSuction = new();

    /// <summary>Gives a disabled effect back to the pool that made it (one handler for the whole run).</summary>
    public static readonly Action<ICallbacks> CallbacksOnOnDisabled = callbacks => GlobalPools.ReleaseOrDestroy(callbacks.gameObject);

    /// <summary>
    /// Attached once, when the effect is created, and not at each take, so reuse does not pile up
    /// handlers. Being one static delegate, it can be removed in OnDestroy by the same reference
    /// that Init added.
    /// </summary>
    private static readonly Action<ParticleSystem> OnEffectCreated = effect => effect.GetCallbacks().OnDisabled += CallbacksOnOnDisabled;

    public IComponentPool<ItemBase> ObjectPool => globalPooled.Pool;
    public IComponentPool<TrashComponent> TrashPaintPool => trashPaintPool.Pool;
    public IComponentPool<ParticleSystem> VfxHitPool => vfxHitPool.Pool;
    public IComponentPool<ParticleSystem> VfxDecorFloorPuff => vfxDecorFloorPuff.Pool;
    public IComponentPool<ParticleSystem> VfxScratchPool => vfxScratchPool.Pool;
    public IComponentPool<ParticleSystem> VfxScratchFragmentsPool => vfxScratchFragmentsPool.Pool;
    public IComponentPool<ParticleSystem> VfxPaintPool => vfxPaintPool.Pool;
    public IComponentPool<ParticleSystem> VfxMoneyPool => vfxMoneyPool.Pool;
    public IComponentPool<ParticleSystem> VfxSpawnTrashFragmentsPool => vfxTrashFragmentPool.Pool;
    public IComponentPool<ParticleSystem> VfxPuffSuction => vfxPuffSuction.Pool;

    protected override void Init()
    {
        base.Init();
        // Hooks go on before the warm-up below: an effect created earlier would miss the handler
        // and not return to its pool when disabled.
        VfxHitPool.OnCreated += OnEffectCreated;
        VfxScratchPool.OnCreated += OnEffectCreated;
        VfxScratchFragmentsPool.OnCreated += OnEffectCreated;
        VfxPaintPool.OnCreated += OnEffectCreated;
        VfxMoneyPool.OnCreated += OnEffectCreated;
        VfxPuffSuction.OnCreated += OnEffectCreated;
        VfxDecorFloorPuff.OnCreated += OnEffectCreated;
        VfxSpawnTrashFragmentsPool.OnCreated += OnEffectCreated;

        // Only pools listed here are filled ahead; scratch, paint and trash effects are left to be
        // made on demand.
        ObjectPool.EnsureObjCount(ItemWarmUp);
        VfxHitPool.EnsureObjCount(HitWarmUp);
        VfxMoneyPool.EnsureObjCount(MoneyWarmUp);
        VfxPuffSuction.EnsureObjCount(PuffWarmUp);
        VfxDecorFloorPuff.EnsureObjCount(PuffWarmUp);
    }

    protected override void OnDestroy()
    {
        // A duplicate instance is destroyed by the base Awake without running Init, so it has no
        // hooks to remove. For the real one, a hook left on a pool that outlives it would join the
        // next instance's hook, and each new effect would then be released twice per disable.
        if (initialized)
        {
            VfxHitPool.OnCreated -= OnEffectCreated;
            VfxScratchPool.OnCreated -= OnEffectCreated;
            VfxPaintPool.OnCreated -= OnEffectCreated;
            VfxMoneyPool.OnCreated -= OnEffectCreated;
            VfxSpawnTrashFragmentsPool.OnCreated -= OnEffectCreated;
            VfxPuffSuction.OnCreated -= OnEffectCreated;
            VfxScratchFragmentsPool.OnCreated -= OnEffectCreated;
            VfxDecorFloorPuff.OnCreated -= OnEffectCreated;
        }
        base.OnDestroy();
    }
}
