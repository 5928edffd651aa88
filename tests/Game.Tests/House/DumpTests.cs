/*
 * Tests how the dump turns trash into money items along three routes: packs thrown by way of the
 * cleaner, single items stacked on it, and loads dropped by the magnet. Dump builds the zone with
 * a money stack and one can inside a HouseRig, whose Content callback has filled the dump variable
 * by the time Start returns. Settings are therefore changed before Start and the dump is used
 * after it. The payout is read from the manager's unPickMoneyCash a few steps after the last
 * delivery.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Trash;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Structs;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Utils;

namespace Game.Tests.House;

public class DumpTests
{
    /// <summary>
    /// The money stack is made unlimited so that its capacity cannot cut a payout short. One can is
    /// registered, so the target of a thrown pack is known in advance.
    /// </summary>
    private static DumpTriggerZone Dump(GameObject house, Vector3 can)
    {
        var money = HouseRig.Child<ItemStack>(house, "Money Stack");
        money.unlimitedCapacity = true;
        var go = HouseRig.Child(house, "Dump", new Vector3(0f, 0f, 5f));
        go.Tag = Tags.Sell;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1f, 3f);
        box.IsTrigger = true;
        var dump = go.AddComponent<DumpTriggerZone>();
        dump.receiversList.Add(HouseRig.Child(go, "Can", can).Transform);
        dump.receiver = Ref<IItemReceiver>.From(money);
        return dump;
    }

    [Fact]
    public void Thrown_packs_fly_to_the_cleaner_then_into_a_can_and_each_pays_a_packs_worth()
    {
        DumpTriggerZone dump = null!;
        var packs = new List<TrashPack>();
        using var rig = new HouseRig(IDStateGame.collectionTrash, IDStateGame.decorationFloor)
        {
            WithItems = true,
            Content = (_, house) =>
            {
                dump = Dump(house, new Vector3(2f, 0.5f, 1f));
                for (int i = 0; i < 3; i++)
                {
                    var pack = HouseRig.Child(house, "Pack " + i, new Vector3(i * 0.5f - 0.5f, 0.5f, -9f)).AddComponent<TrashPack>();
                    pack.moveSpeedToPlayer = 6f;
                    packs.Add(pack);
                }
            },
        };
        rig.Start();
        int before = rig.Manager.unPickMoneyCash;
        int sold = 0;
        dump.SellTrashPack += () => sold++;
        var cleaner = rig.Vacuum.Transform;
        // Smallest distance seen between the first pack and the cleaner while the pack is alive; a
        // value of 0.2 or less shows that it went by the cleaner before it ended.
        float closest = float.MaxValue;

        foreach (var pack in packs) pack.ThrowTrash(dump, cleaner);
        var can = dump.receiversList[0];
        Assert.All(packs, p => Assert.Same(can, p.Target));
        rig.Host.RunUntil(() =>
        {
            if (packs[0].IsAlive()) closest = Math.Min(closest, Vector3.Distance(packs[0].Transform.Position, cleaner.Position));
            return packs.All(p => !p.IsAlive());
        }, 300);

        rig.Host.Step(3);
        Assert.True(closest <= 0.2f);
        Assert.Equal(3, sold);
        int paid = 3 * rig.Manager.GetAmountMoneyPrefabsForOnePack();
        Assert.Equal(before + paid, rig.Manager.unPickMoneyCash);
        Assert.Equal(paid, ((ItemStack)dump.receiver.Value!).Count);
        Assert.Same(dump.Transform, rig.Manager.pointForSpawnMoney);

        // The dump hides itself for the decoration phase.
        rig.Hub.NextGameState();
        Assert.False(dump.GameObject.ActiveSelf);
    }

    /// <summary>
    /// First row worked out: a pack of 50 units worth 5 money items makes 10 units per money item,
    /// so 25 items pay 2 and carry 5. In the second row 3 / 5 rounds down to 0 and is raised to 1,
    /// so 6 items pay 6.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Items => new()
    {
        // units per pack, money items per pack, items received, money items paid, carried over
        { 50, 5, 25, 2, 5 },
        { 3, 5, 6, 6, 0 },   // more money items than units: still one per item, never none
        { 50, 0, 120, 2, 20 }, // no money items set: a pack's worth pays one
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Bulldozer_items_pay_one_money_item_per_share_of_a_pack(int unitsPerPack, int prefabsPerPack, int received, int paid, int carried)
    {
        DumpTriggerZone dump = null!;
        using var rig = new HouseRig(IDStateGame.collectionTrash, IDStateGame.decorationFloor)
        {
            WithItems = true,
            Content = (_, house) => dump = Dump(house, Vector3.Zero),
        };
        rig.Settings.TrashCountForOnePack = unitsPerPack;
        rig.Settings.LevelBalances![rig.Level].PrefabsForPack = prefabsPerPack;
        rig.Start();
        int before = rig.Manager.unPickMoneyCash;
        // Read before the first item arrives, so the check at the end is about the speed the dump
        // starts with.
        float speed = dump.SpeedStack;

        for (int i = 0; i < received; i++)
        {
            var item = new GameObject("Item").AddComponent<ItemBase>();
            dump.ItemStacked(item);
            Assert.True(item.IsDestroyed);
        }
        rig.Host.Step(3);

        Assert.Equal(before + paid, rig.Manager.unPickMoneyCash);
        Assert.Equal(carried, dump.AmountStackedItems);
        Assert.Equal(DumpTriggerZone.originSpeedStack, speed);
    }

    /// <summary>
    /// With a pack of 50 units, 20 + 20 + 20 reaches 60: one pack sells while the pieces fall, and
    /// the 10 left go as a second, short pack. Two pieces of 50 leave no rest, so ending the load
    /// sells nothing more.
    /// </summary>
    public static TheoryData<int[], int, int> MagnetLoads => new()
    {
        // units of each piece falling into the cans, packs sold while they fall, packs sold in all
        { [20, 20, 20], 1, 2 },
        { [50, 50], 2, 2 },
        { [3], 0, 1 },
        { [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(MagnetLoads))]
    public void The_magnets_trash_sells_a_pack_per_packs_worth_and_its_rest_as_a_short_last_pack(int[] units, int whileFalling, int inAll)
    {
        DumpTriggerZone dump = null!;
        using var rig = new HouseRig(IDStateGame.collectionTrash, IDStateGame.decorationFloor)
        {
            WithItems = true,
            Content = (_, house) => dump = Dump(house, Vector3.Zero),
        };
        rig.Settings.TrashCountForOnePack = 50;
        rig.Start();
        int sold = 0;
        dump.SellTrashPack += () => sold++;
        foreach (var u in units) dump.ReceiveMagnetTrash(u);
        Assert.Equal(whileFalling, sold);
        dump.EndMagnetLoad();
        // A second end of the same load must add no pack, because the rest has already been sold.
        dump.EndMagnetLoad();
        Assert.Equal(inAll, sold);
        Assert.Equal(0, dump.MagnetUnits);
        rig.Host.Step(3);
        // The short last pack pays as much as a full one: 3 units alone earn the money items of a
        // whole pack.
        Assert.Equal(inAll * rig.Manager.GetAmountMoneyPrefabsForOnePack(), rig.Manager.unPickMoneyCash);
    }
}
