using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Stack.Pool;
using Common;
using Configs.Items;
using Engine;
using Gameplay.Stack.Interactions;
using Quellon.ObjectPool.Component;
using Quellon.ObjectPool.Component.Global;
using Utils;

namespace Game.Scripts.Core;

// Money items: spawning them into a receiver, paying collected ones into the balance, the starting
// money, and what the house scenes hand on to the map.
public partial class GameManager
{
    public const string keyFirstMoney = "first_money";
    /// <summary>Money items handed over before the spawner waits for the end of the frame.</summary>
    public const int SpawnBatch = 10;
    /// <summary>Collected items paid into the balance per physics step.</summary>
    public const int PayOutPerStep = 25;

    /// <summary>Collected money items whose value is not in the balance yet.</summary>
    public int pickMoneyCash;
    /// <summary>Item model of a money item.</summary>
    public ItemConfigBase? moneyConfig;
    public bool IsWasFreeMagnet;
    public bool IsWasFreeBulldozer;

    /// <summary>The free first bulldozer run is taken; kept in the save, so a restart does not give it again.</summary>
    public void TakeFreeBulldozer()
    {
        IsWasFreeBulldozer = true;
        MementoSystem.Save(_GameData_.Scripts.UI.Ads.BulldozerRewardButton.keyTutorialBulldozer, 1);
    }

    /// <summary>The free first magnet (and its tutorial) is taken; kept in the save like the bulldozer's.</summary>
    public void TakeFreeMagnet()
    {
        IsWasFreeMagnet = true;
        MementoSystem.Save(Game.Scripts.Structs.SaveKeys.keyTutorialMagnet, 1);
    }

    [NonSerialized] private Routine? reverseCoroutineMoney;

    /// <summary>Receiver of spawned money items (the dump zone, the auction).</summary>
    public Ref<IItemReceiver> MoneyItemsReceiver { get; set; }
    /// <summary>Where spawned money items appear.</summary>
    public Transform? pointForSpawnMoney { get; set; }
    public int TrashPacksCount { get; set; }
    public int NpcPreset { get; set; }
    public bool MagnetTutorial { get; set; }

    public bool IsPayingOut => reverseCoroutineMoney is { IsRunning: true };

    /// <summary>The preference that the starting money was granted (writing does not flush).</summary>
    public int FirstMoney
    {
        get => PlayerPrefs.GetInt(keyFirstMoney, 0);
        set => PlayerPrefs.SetInt(keyFirstMoney, value);
    }

    /// <summary>The starting money, once per install, when the balance is exactly 0.</summary>
    protected override void Start()
    {
        var money = MoneyComponent;
        if (money == null || money.CoinsCount != 0f || FirstMoney != 0) return;
        int price = GetLevelBalance().priceHouse;
        Debug.Log("FIRST MONEY HERE1 " + price);
        money.AddCoins(price);
        money.Save();
        FirstMoney = 1;
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Spawns <paramref name="amount"/> money items at <see cref="pointForSpawnMoney"/> into
    /// <see cref="MoneyItemsReceiver"/>, both taken now; 10 are handed over at once, each further 10 at
    /// the end of a frame. An amount of 0 spawns nothing (a pack's worth is <see cref="SpawnMoneyForPack"/>).
    /// </summary>
    public void SpawnMoney(int amount)
    {
        if (amount <= 0) return;
        var position = pointForSpawnMoney != null ? pointForSpawnMoney.Position : Transform.Position;
        var receiver = MoneyItemsReceiver.Value ?? throw new InvalidOperationException("No receiver is set for money items.");
        StartRoutine(SpawnRoutine(position, receiver, amount));
    }

    /// <summary>
    /// Trash items per money item at the dump and in the bulldozer's sale: a pack's units over its
    /// money items, at least 1, so a pack's worth of items always pays at least one money item.
    /// </summary>
    public int TrashItemsForOneMoney()
    {
        if (gameSettings == null) return 1;
        return Math.Max(1, gameSettings.TrashCountForOnePack / Math.Max(1, GetAmountMoneyPrefabsForOnePack()));
    }

    /// <summary>One trash pack's worth of money items.</summary>
    public void SpawnMoneyForPack() => SpawnMoney(GetAmountMoneyPrefabsForOnePack());

    private IEnumerator SpawnRoutine(Vector3 position, IItemReceiver receiver, int amount)
    {
        var config = moneyConfig ?? throw new InvalidOperationException("The game manager has no money item model.");
        var pool = (ItemPool.Instance ?? throw new InvalidOperationException("The scene has no item pool.")).ObjectPool;
        for (int i = 0; i < amount; i++)
        {
            var item = pool.Get(position, Quaternion.Identity, true, Space.World);
            item.Load(config);
            if (!receiver.AddItem(item, false))
            {
                // A full receiver: the item goes back, and what was not spawned is paid straight in.
                GlobalPools.ReleaseOrDestroy(item);
                PayDirectly(amount - i);
                yield break;
            }
            unPickMoneyCash++;
            if ((i + 1) % SpawnBatch == 0 && i + 1 < amount) yield return Waiters.EndFrame;
        }
    }

    private void PayDirectly(int items)
    {
        if (items <= 0 || MoneyComponent == null) return;
        MoneyComponent.AddCoins(items * GetMoneyForOneDollar());
    }

    /// <summary>Starts paying collected items into the balance, 25 a physics step, unless that runs already.</summary>
    public void StartDecreaseMoney()
    {
        if (IsPayingOut) return;
        reverseCoroutineMoney = null;
        var routine = StartRoutine(PayOutRoutine());
        if (routine.IsRunning) reverseCoroutineMoney = routine;
    }

    private IEnumerator PayOutRoutine()
    {
        while (pickMoneyCash > 0)
        {
            for (int i = 0; i < PayOutPerStep && pickMoneyCash > 0; i++)
            {
                MoneyComponent!.EarnMoney();
                pickMoneyCash--;
            }
            yield return Waiters.FixedUpdate;
        }
        reverseCoroutineMoney = null;
    }

    /// <summary>Everything collected goes into the balance and is written: nothing is lost to quitting.</summary>
    public void SaveCoinsNow()
    {
        if (MoneyComponent == null) return;
        while (pickMoneyCash > 0)
        {
            MoneyComponent.EarnMoney();
            pickMoneyCash--;
        }
        SaveGameComponents();
        SaveUnpickMoney();
    }

    protected override void OnApplicationQuit() => SaveCoinsNow();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveCoinsNow();
    }
}
