/*
 * Attaches the tutorial listeners and zone locks of a house to one "Tutorials" object and wires
 * them to the places already built. Build therefore has to run after the shop, dump and craft
 * table exist, with their zone components on them. The bulldozer's tutorial is made by a separate
 * call, since it needs the bulldozer's own transform. Nothing is played here: the components
 * receive references and act on them later.
 */
using System.Numerics;
using _GameData_.Scripts.UI.Hint;
using Engine;

namespace Game.Scenes;

/// <summary>The one-time tutorials of a house scene: from the first sale to the first upgrade, and the shop's call on the second house.</summary>
public static class HouseTutorials
{
    public const string textUpgradeCall = "UPGRADE!";

    public static void Build(HouseContent.Places places)
    {
        var root = new GameObject("Tutorials");
        // One pop-up serves both upgrade listeners below, so whatever one does to it the other
        // sees as well.
        var popUp = UpgradeCall(places.Shop.Root.Transform);

        var sell = root.AddComponent<FirstSellListenerComponent>();
        sell.dumpTriggerZone = places.DumpZone;
        root.AddComponent<FirstUpgradeListenerComponent>().worldTextPopUp = popUp;
        root.AddComponent<SecondLevelUpgradeListener>().worldTextPopUp = popUp;
        AddZoneLocks(root, places);
    }

    public const int RevealPriority = 19;

    /// <summary>The arrow to the parked bulldozer on the house that introduces it.</summary>
    public static BulldozerTutorial AddBulldozerTutorial(Transform bulldozer)
    {
        var tutorial = new GameObject("Bulldozer tutorial").AddComponent<BulldozerTutorial>();
        // The transform itself is kept rather than a position, so the target stays right when the
        // pad carrying the bulldozer is moved to the house.
        tutorial.target = bulldozer;
        return tutorial;
    }

    /// <summary>The first house's locks on the shop, the dump and the craft table, with the fly-over that reveals each.</summary>
    private static LockZonesTutorial AddZoneLocks(GameObject root, HouseContent.Places places)
    {
        var locks = root.AddComponent<LockZonesTutorial>();
        // A single grey material in one array, shared by the shop and the dump; changing its
        // colour later would change both locked icons.
        var grey = new Material?[] { Material.CreateLit(new Color(0.55f, 0.55f, 0.55f, 1f)) };
        // The zone must sit on the shop's root object itself, as a missing one throws on the next
        // line. Its icon, in contrast, may be null.
        var shopZone = places.Shop.Root.GetComponent<_GameData_.Scripts.Entities.TriggerZones.ShopTriggerZone>()!;
        locks.shop = Zone(shopZone, shopZone.icon?.GetComponent<MeshRenderer>(), grey, places.Shop.Inner);
        locks.dump = Zone(places.DumpZone, places.DumpZone.icon?.GetComponent<MeshRenderer>(), grey, places.Dump.Inner);
        var craftZone = places.CraftTable.Root.GetComponent<_GameData_.Scripts.Entities.TriggerZones.CraftTableZone>()!;
        // A padlock over the table while it is locked.
        var padlock = PrimitiveObjects.Create("Padlock", Primitives.RoundedBox(new Vector3(0.6f, 0.5f, 0.25f), 0.08f, 2, new Color32(150, 150, 160, 255)), null,
            places.CraftTable.Root.Transform, new Vector3(0f, 2.4f, 0f), Quaternion.Identity);
        // A child of the padlock, so the heights add up: 2.4 plus 0.3 puts the ring 2.7 above the
        // table's root at unit scale.
        PrimitiveObjects.Create("Shackle", Primitives.Ring(0.18f, 0.26f, 20, new Color32(150, 150, 160, 255)), null, padlock.Transform, new Vector3(0f, 0.3f, 0f), Quat.Euler(90f, 0f, 0f));
        var padlockRenderer = padlock.GetComponent<MeshRenderer>()!;
        padlockRenderer.Enabled = false;
        // The padlock's renderer goes where the other zones pass their icon. Both material lists
        // are empty because the table has no icon to turn grey and back.
        locks.craftTable = new InteractableZone(craftZone, padlockRenderer, [], [], places.CraftTable.Inner);

        // The camera and confetti hang from the shop's parent, so the shop must have one; they are
        // siblings of the shop and do not move with it.
        var shotRoot = places.Shop.Root.Transform.Parent!;
        locks.virtualCamera = HouseMagnet.Shot(shotRoot, "Reveal camera", places.Shop.Root.Transform, places.Shop.Root.Transform, new Vector3(-3f, 6f, -8f), RevealPriority);
        var confetti = new GameObject("Reveal confetti");
        confetti.Transform.SetParent(shotRoot, false);
        // Both bursts are children of this transform, 1.4 to either side, so moving it alone takes
        // the pair to whichever zone is revealed.
        locks.confettiParent = confetti.Transform;
        locks.confetti.Add(AuctionStage.Sparks(confetti.Transform, "Confetti left", new Vector3(-1.4f, 1.5f, 0f), new Color(1f, 0.3f, 0.5f, 1f), new Color(0.3f, 0.7f, 1f, 1f), 80));
        locks.confetti.Add(AuctionStage.Sparks(confetti.Transform, "Confetti right", new Vector3(1.4f, 1.5f, 0f), new Color(1f, 0.9f, 0.2f, 1f), new Color(0.4f, 1f, 0.4f, 1f), 80));
        locks.confettiSFX = AuctionStage.AuctionOut;
        return locks;
    }

    /// <summary>
    /// Takes the icon's present materials as the unlocked look, so it has to run before anything
    /// swaps in the grey ones. ToArray makes a separate array, which a later swap on the renderer
    /// leaves intact. With no icon, the whole chain gives null instead of an empty array.
    /// </summary>
    private static InteractableZone Zone(_GameData_.Scripts.Entities.TriggerZones.Interfaces.BaseTriggerZone circle, MeshRenderer? icon, Material?[] locked, _GameData_.Scripts.Entities.TriggerZones.InnerTriggerZone? inner) =>
        new(circle, icon, locked!, icon?.Materials.ToArray()!, inner);

    /// <summary>The call over the shop's kiosk, hidden until a tutorial shows it.</summary>
    private static WorldTextPopUp UpgradeCall(Transform shop)
    {
        var go = new GameObject("Upgrade call");
        go.Transform.SetParent(shop, false);
        go.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        var text = go.AddComponent<WorldText>();
        text.Text = textUpgradeCall;
        text.CharacterSize = 0.7f;
        text.Color = new Color(1f, 0.85f, 0.2f, 1f);
        var popUp = go.AddComponent<WorldTextPopUp>();
        go.SetActive(false);
        return popUp;
    }
}
