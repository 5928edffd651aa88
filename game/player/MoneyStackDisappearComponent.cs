using Engine;
using Gameplay.Stack;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>Clears a set of money stacks with a puff (the money-saver reward).</summary>
public class MoneyStackDisappearComponent : Component
{
    public ParticleSystem? particleSystem;
    public List<ItemStack> stacks = new();

    public void Clear()
    {
        foreach (var stack in stacks)
        {
            if (!stack.IsAlive() || stack.Empty) continue;
            if (particleSystem != null) Instantiate(particleSystem, stack.Position, System.Numerics.Quaternion.Identity).Play(true);
            stack.Clear();
        }
    }
}
