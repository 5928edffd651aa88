using System.Collections;
using _GameData_.Scripts.Entities.Trash;
using Engine;
using Game.Scripts.Core;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Quellon.ObjectPool.Component.Global;
using Utils;

namespace _GameData_.Scripts.Entities.Player.Bulldozer;

/// <summary>
/// The bulldozer's load: one item stack per child, the capacity spread over them, the full state,
/// and the sell loop that pays for what is still on board when a run ends.
/// </summary>
public class StackController : Component, IFullComponent
{
    private const float SellStepSeconds = 0.01f;

    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public BulldozerComponent? bulldozerComponent;
    /// <summary>Where the carried items are taken from.</summary>
    public Ref<IItemSource> source;

    [NonSerialized] private readonly List<ItemStack> itemStacks = new();
    [NonSerialized] private int stackSize;
    [NonSerialized] private Routine? sellLoopRoutine;

    /// <summary>Raised with true when the load reaches the capacity, with false when it drops below.</summary>
    public event Action<bool>? FullCapacityAction;

    public bool IsStackFull;
    public bool IsFull => IsStackFull;

    /// <summary>Items carried.</summary>
    public int CurrentCapacity { get; set; }

    /// <summary>Put the bulldozer away once the sell loop has emptied the stacks.</summary>
    public bool DisableObjectAfterSellLoop { get; set; }

    public IReadOnlyList<ItemStack> ItemStacks => itemStacks;
    public int StackSize => stackSize;
    public bool IsSelling => sellLoopRoutine is { IsRunning: true };

    private BulldozerComponent? Bulldozer => bulldozerComponent.IsAlive() ? bulldozerComponent : bulldozerComponent = GetComponentInParent<BulldozerComponent>(true);

    protected override void Awake()
    {
        itemStacks.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<ItemStack>() is { } stack) itemStacks.Add(stack);
        LoadCapacity();
    }

    public virtual int GetStackSize() => CurrentCapacity;

    public void LoadCapacity() => SetStackSize(gameManager?.gameSettings?.PlayerSettings?.BulldozerCapacity ?? 0);

    /// <summary>
    /// Spreads <paramref name="n"/> over the stacks; the first stacks take one more each while a
    /// remainder is left, so together they hold exactly <paramref name="n"/> and the load can reach it.
    /// </summary>
    public void SetStackSize(int n)
    {
        stackSize = Math.Max(0, n);
        int count = itemStacks.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++) itemStacks[i].SetCapacity(stackSize / count + (i < stackSize % count ? 1 : 0));
    }

    public void CheckIfFull()
    {
        if (CurrentCapacity >= stackSize && !IsStackFull)
        {
            IsStackFull = true;
            FullCapacityAction?.Invoke(true);
        }
        else if (CurrentCapacity < stackSize && IsStackFull)
        {
            IsStackFull = false;
            FullCapacityAction?.Invoke(false);
        }
    }

    /// <summary>Starts paying for the load unless that runs already.</summary>
    public void SellAllItems()
    {
        if (IsSelling) return;
        sellLoopRoutine = null;
        var routine = StartRoutine(SellLoop());
        if (routine.IsRunning) sellLoopRoutine = routine;
    }

    private IEnumerator SellLoop()
    {
        var wait = new WaitSeconds(SellStepSeconds);
        CurrentCapacity = 0;
        if (IsStackFull)
        {
            IsStackFull = false;
            FullCapacityAction?.Invoke(false);
        }
        int perMoney = gameManager?.TrashItemsForOneMoney() ?? 1;
        int counted = 0;
        // The load is counted first: nothing may change the stacks while the loop waits.
        int carried = 0;
        foreach (var stack in itemStacks) carried += stack.Count;
        for (int i = 0; i < carried; i++)
        {
            if (++counted < perMoney) continue;
            gameManager?.SpawnMoney(1);
            counted = 0;
            yield return wait;
        }
        ReleaseAll();
        Enabled = false;
        sellLoopRoutine = null;
        if (DisableObjectAfterSellLoop && Bulldozer is { } bulldozer) bulldozer.GameObject.SetActive(false);
    }

    /// <summary>Every carried item back to its pool, also one still flying onto the pile.</summary>
    public void ReleaseAll()
    {
        if (source.Value is { } from)
            while (from.TryPopItem(out var item)) GlobalPools.ReleaseOrDestroy(item);
        foreach (var stack in itemStacks)
            while (stack.ItemsList.Count > 0 && stack.TryPopItem(stack.ItemsList[^1].Config!, out var item)) GlobalPools.ReleaseOrDestroy(item);
    }
}
