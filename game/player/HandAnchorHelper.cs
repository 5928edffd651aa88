using Configs.Items;
using Engine;
using Gameplay.Stack;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>Moves the avatar's carried stack to the hand position that suits the carried item model.</summary>
public class HandAnchorHelper : Component
{
    public Dictionary<ItemConfigBase, Transform> handAnchors = new();
    public ItemStack? itemStack;

    public void ChangeCurrentItemStackConfig(ItemConfigBase config)
    {
        if (itemStack == null || !handAnchors.TryGetValue(config, out var anchor) || !anchor.IsAlive()) return;
        itemStack.Container.Position = anchor.Position;
    }
}
