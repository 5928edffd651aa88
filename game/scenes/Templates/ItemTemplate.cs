using System.Numerics;
using Configs.Items;
using Engine;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;

namespace Game.Scenes.Templates;

/// <summary>The one item template every pool of items copies, and item kinds made in code.</summary>
public static class ItemTemplate
{
    /// <summary>An item: renderer, the two movers, the arrival animation, all wired.</summary>
    public static ItemBase Create(string name = "Item")
    {
        var go = GameObject.CreateTemplate(name);
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var local = go.AddComponent<ItemMoverLocal>();
        var world = go.AddComponent<ItemMoverTransform>();
        var animator = go.AddComponent<Animator>();
        var anim = go.AddComponent<ItemAnim>();
        anim.moverWorld = world;
        anim.animator = animator;
        var item = go.AddComponent<ItemBase>();
        item.meshFilter = filter;
        item.meshRenderer = renderer;
        item.moverLocal = local;
        item.moverTransform = world;
        item.itemAnim = anim;
        return item;
    }

    /// <summary>A kind with a fixed stacking step and one look.</summary>
    public static ItemConfigBase Kind(string name, float stepY, MeshRenderer? model = null)
    {
        var config = new ItemConfigBase { Name = name, ConstStepY = stepY };
        config.visuals = [new ItemConfigBase.Visual(model)];
        return config;
    }
}
