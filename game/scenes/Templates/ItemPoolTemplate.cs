using _GameData_.Scripts.Stack.Pool;
using Engine;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack.Item;
using Quellon.ObjectPool.Component.Global;

namespace Game.Scenes.Templates;

/// <summary>The scene object that holds the item pool, with a template for each of its pools.</summary>
public static class ItemPoolTemplate
{
    /// <summary>Made inactive, filled, then switched on: registration warms the pools up.</summary>
    public static ItemPool Create(ItemBase? itemTemplate = null)
    {
        var go = new GameObject("ItemPool");
        go.SetActive(false);
        var pool = go.AddComponent<ItemPool>();
        pool.globalPooled = new PrefabPooled<ItemBase>(itemTemplate ?? ItemTemplate.Create());
        pool.trashPaintPool = new PrefabPooled<TrashComponent>(GameObject.CreateTemplate("paint trash").AddComponent<TrashComponent>());
        pool.vfxHitPool = Effect("hit");
        pool.vfxDecorFloorPuff = Effect("floor puff");
        pool.vfxScratchPool = Effect("scratch");
        pool.vfxScratchFragmentsPool = Effect("scratch fragments");
        pool.vfxPaintPool = Effect("paint");
        pool.vfxMoneyPool = Effect("money");
        pool.vfxTrashFragmentPool = Effect("trash fragments");
        pool.vfxPuffSuction = Effect("suction puff");
        go.SetActive(true);
        return pool;
    }

    private static PrefabPooled<ParticleSystem> Effect(string name) =>
        new(GameObject.CreateTemplate(name).AddComponent<ParticleSystem>());
}
