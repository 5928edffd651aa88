using _GameData_.Scripts.Stack.Pool;
using Common;
using Engine;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack.Item;
using Quellon.ObjectPool.Component.Global;

namespace Game.Scenes.Templates;

/// <summary>The scene object that holds the item pool, with a template for each of its pools.</summary>
public static class ItemPoolTemplate
{
    /// <summary>
    /// The templates of a run. The pools are global per template, so every house scene must bring the
    /// same ones: fresh templates would fill a fresh set of pools at each scene start.
    /// </summary>
    private sealed class Templates
    {
        public readonly ItemBase Item = ItemTemplate.Create();
        public readonly TrashComponent PaintTrash = GameObject.CreateTemplate("paint trash").AddComponent<TrashComponent>();
        public readonly Dictionary<string, ParticleSystem> Effects = new();

        public ParticleSystem Effect(string name)
        {
            if (!Effects.TryGetValue(name, out var effect))
                Effects[name] = effect = GameObject.CreateTemplate(name).AddComponent<ParticleSystem>();
            return effect;
        }
    }

    private static Templates Run => HostLocal.Get(typeof(Templates), static () => new Templates());

    /// <summary>The run's item template.</summary>
    public static ItemBase SharedItem => Run.Item;

    /// <summary>Made inactive, filled, then switched on: registration warms the pools up (only what is missing).</summary>
    public static ItemPool Create(ItemBase? itemTemplate = null)
    {
        var run = Run;
        var go = new GameObject("ItemPool");
        go.SetActive(false);
        var pool = go.AddComponent<ItemPool>();
        pool.globalPooled = new PrefabPooled<ItemBase>(itemTemplate ?? run.Item);
        pool.trashPaintPool = new PrefabPooled<TrashComponent>(run.PaintTrash);
        pool.vfxHitPool = new(run.Effect("hit"));
        pool.vfxDecorFloorPuff = new(run.Effect("floor puff"));
        pool.vfxScratchPool = new(run.Effect("scratch"));
        pool.vfxScratchFragmentsPool = new(run.Effect("scratch fragments"));
        pool.vfxPaintPool = new(run.Effect("paint"));
        pool.vfxMoneyPool = new(run.Effect("money"));
        pool.vfxTrashFragmentPool = new(run.Effect("trash fragments"));
        pool.vfxPuffSuction = new(run.Effect("suction puff"));
        go.SetActive(true);
        return pool;
    }
}
