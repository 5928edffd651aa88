using System.Numerics;
using _GameData_.Scripts.Entities;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.Map;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Ads;
using _GameData_.Scripts.UI.UpgradeComponents;
using Common;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Gameplay.Stack;

namespace Renovate.Autopilot;

/// <summary>
/// Plays the game as a player would, with the thumb on the joystick and taps on the interface only:
/// buys the house on the map, plays each stage of the house (hammer, big hammer, scraper, the cleaner,
/// the free bulldozer and magnet when asked to, the supply box), picks up the money piles, buys an
/// upgrade it can afford, chooses the cheapest style it can pay, sells at the auction and leaves by
/// the exit truck. It reads the scene to plan its way and never moves anything itself. What stops it
/// is written into <see cref="Notes"/>.
/// </summary>
public sealed class PlayerPilot
{
    /// <summary>One stage as the pilot lived it.</summary>
    public sealed class StageVisit
    {
        public required string House { get; init; }
        public required int Index { get; init; }
        public required IDStateGame Kind { get; init; }
        public required float EnteredAt { get; init; }
        /// <summary>The stage's counted work when it was entered.</summary>
        public required int Work { get; init; }
        public float? LeftAt { get; set; }
        public float Seconds(float now) => (LeftAt ?? now) - EnteredAt;
        public override string ToString() => $"{House} #{Index} {Kind} at {EnteredAt:0.0}s" + $", work {Work}" + (LeftAt is { } l ? $", {l - EnteredAt:0.0}s" : " (not left)");
    }

    private const float AtGoal = 0.35f;
    private const float WallStandOff = 1f;
    private const float PileWait = 6f;
    private const float ShopWait = 4f;

    private readonly GameHost _host;
    private readonly FingerStick _stick;
    private readonly Taps _taps;
    private readonly CoinLedger _ledger;
    private readonly HashSet<string> _noted = new();

    private GameplayComponent? _hub;
    private HouseContent.Places? _places;
    private HouseNavigator? _nav;
    private Steering? _steering;
    private Steering? _driving;
    private TrashRoadPilot? _trash;
    private BulldozerPilot? _bulldozer;
    private FloorStagePilot? _floor;
    private StageVisit? _visit;
    private string _scene = "";
    private float _now;
    private float _pileSince = -1f;
    private float _shopSince = -1f;
    private float _shopLeftAt = -1f;
    private float _tapAgainAt;
    private bool _boughtUpgradeHere;
    private bool _shopDone;
    private bool _pileGivenUp;
    private int _soldTrips;
    private float _pileLastAsked = -1f;
    private int _pickedSeen;

    public PlayerPilot(GameHost host, bool useFreeHelpers = true)
    {
        _host = host;
        _stick = new FingerStick(host);
        _taps = new Taps(host);
        _ledger = new CoinLedger();
        UseFreeHelpers = useFreeHelpers;
    }

    /// <summary>Takes the free bulldozer run and the free magnet where a house offers them.</summary>
    public bool UseFreeHelpers { get; }
    /// <summary>Where the coins went and came from.</summary>
    public CoinLedger Coins => _ledger;
    /// <summary>Every stage entered, in order.</summary>
    public List<StageVisit> Visits { get; } = new();
    /// <summary>What went wrong or was worth telling, with the game time.</summary>
    public List<string> Notes { get; } = new();
    /// <summary>Houses bought on the map, in order.</summary>
    public List<string> Bought { get; } = new();
    /// <summary>Houses left by the exit truck, in order.</summary>
    public List<string> Finished { get; } = new();
    /// <summary>Free helpers taken: "bulldozer" or "magnet" with the house.</summary>
    public List<string> HelpersUsed { get; } = new();
    /// <summary>Styles bought: house and style index.</summary>
    public List<(string House, int Style)> Styles { get; } = new();
    /// <summary>Upgrades bought: house and instrument id.</summary>
    public List<(string House, string Instrument)> Upgrades { get; } = new();
    /// <summary>Walks to a money pile: house, pile and the items on it when the walk began.</summary>
    public List<(string House, string Pile, int Items)> Piles { get; } = new();

    /// <summary>Called when a new scene is on screen (the game time it opened at).</summary>
    public event Action<string, float>? SceneOpened;

    public string Scene => _scene;
    public StageVisit? CurrentVisit => _visit;
    /// <summary>The trash stage's own pilot while one drives.</summary>
    public TrashRoadPilot? TrashPilot => _trash;

    private void Note(string what)
    {
        if (_noted.Add(_scene + ": " + what)) Notes.Add($"{_now:0.0}s {_scene}: {what}");
    }

    /// <summary>Decides and presses for the coming frame. Call once before every frame.</summary>
    public void Tick()
    {
        _now = _host.Time.UnscaledTime;
        string scene = SceneManager.ActiveScene.Name;
        if (scene != _scene) OpenScene(scene);
        _ledger.Watch(_now, scene);
        if (_taps.Tick()) return;
        if (scene == BuyHomeScene.Name) Map();
        else if (_hub != null || FindHouse()) House();
    }

    private void OpenScene(string scene)
    {
        if (_visit != null) _visit.LeftAt = _now;
        _visit = null;
        _scene = scene;
        _hub = null;
        _places = null;
        _nav = null;
        _steering = null;
        _driving = null;
        _trash = null;
        _bulldozer = null;
        _floor = null;
        _boughtUpgradeHere = false;
        _shopDone = false;
        _pileGivenUp = false;
        _soldTrips = 0;
        _stick.Lift();
        SceneOpened?.Invoke(scene, _now);
    }

    // ---- the map ----

    private void Map()
    {
        var map = EngineObject.FindObjectOfType<MapGameplayComponent>();
        if (map == null || !map.IsOfferShown || map.isBuyHouse || _now < _tapAgainAt) return;
        if (map.camera?.GetComponent<CameraDirector>() is { IsBlending: true }) return;
        if (map.buttonBuy is { } buy && buy.GameObject.ActiveSelf)
        {
            int price = map.House.GetPrice();
            _ledger.Expect(price, "house " + map.House.Name);
            _taps.Tap(buy.GameObject);
            _tapAgainAt = _now + 1f;
            Bought.Add(HouseName(map));
            return;
        }
        Note($"the map offers the house only for an advertisement: {map.gameManager?.MoneyComponent?.CoinsCount} coins, price {map.House.GetPrice()}");
        _tapAgainAt = _now + 5f;
    }

    private static string HouseName(MapGameplayComponent map) =>
        map.levelManager is { } levels && map.pathSaveData.index < levels.LevelNames.Count ? levels.LevelNames[map.pathSaveData.index] : map.House.Name;

    // ---- the house ----

    private bool FindHouse()
    {
        var hub = EngineObject.FindObjectOfType<GameplayComponent>();
        if (hub == null || !hub.IsLevelStarted) return false;
        var house = EngineObject.FindObjectOfType<HouseGenerator>()?.House;
        var places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places));
        if (house == null || places == null) return false;
        _hub = hub;
        _places = places;
        _nav = new HouseNavigator(house.Blueprint, house.Root.Transform);
        _steering = new Steering(_stick, _nav);
        // The house's walls let the cleaner through: it drives straight.
        _driving = new Steering(_stick, _nav) { AlwaysStraight = true };
        foreach (var collector in EngineObject.FindObjectsOfType<MoneyCollectorComponent>(true)) _ledger.Listen(collector, hub.gameManager!);
        return true;
    }

    private GameplayComponent Hub => _hub!;
    private HouseContent.Places Places => _places!;
    private GameManager Manager => Hub.gameManager!;
    private float Balance => Manager.MoneyComponent?.CoinsCount ?? 0f;
    private UIManager? Ui => EngineObject.FindObjectOfType<UIManager>();

    private void House()
    {
        TrackStage();
        if (Places.ExitTruck.Root.GetComponent<WorkerCarZone>() is { IsTransitionStarted: true } && !Finished.Contains(_scene)) Finished.Add(_scene);
        if (Menus()) return;
        if (Hub.data.characterControl == Control.car)
        {
            _bulldozer ??= new BulldozerPilot(_host, _stick);
            _bulldozer.Tick();
            return;
        }
        if (_bulldozer != null)
        {
            _bulldozer = null;
            _steering = new Steering(_stick, _nav!);
            _driving = new Steering(_stick, _nav!) { AlwaysStraight = true };
        }
        var body = Hub.data.CurrentCharacter;
        var movement = body?.GetComponent<BaseMovementComponent>();
        if (body == null || movement == null || movement.BlockerMovement || !movement.Enabled)
        {
            _stick.Lift();
            return;
        }
        var stage = Hub.GetCurrentState();
        switch (stage)
        {
            case IDStateGame.demolishFurniture or IDStateGame.demolishWall or IDStateGame.demolishFloor:
                Demolish(stage, body.Position);
                return;
            case IDStateGame.collectionTrash:
                Trash(body.Position);
                return;
            case IDStateGame.buildWalls or IDStateGame.decorationFloor or IDStateGame.decorationFurniture or IDStateGame.decorationPaintOnWall:
                Decorate(body.Position);
                return;
            case IDStateGame.auction:
                Auction(body.Position);
                return;
        }
        _stick.Lift();
    }

    private void TrackStage()
    {
        var kind = Hub.GetCurrentState();
        int index = Hub.data.currentState;
        if (_visit != null && _visit.Index == index && _visit.Kind == kind) return;
        if (_visit != null) _visit.LeftAt = _now;
        _floor = null;
        _visit = new StageVisit { House = _scene, Index = index, Kind = kind, EnteredAt = _now, Work = Hub.data.AmountsInteractableByState.GetValueOrDefault(kind) };
        Visits.Add(_visit);
    }

    /// <summary>Answers whatever menu is open; true while one holds the player.</summary>
    private bool Menus()
    {
        var ui = Ui;
        if (ui == null) return false;
        if (ui.SaverMoneyMenuComponent.Value is SaverMoneyMenu { IsOpen: true } saver)
        {
            _stick.Lift();
            if (_now < _tapAgainAt) return true;
            Note($"money left lying at the exit ({Manager.unPickMoneyCash} items): declined");
            if (saver.panel?.Find("Reject") is { } reject) _taps.Tap(reject.GameObject);
            _tapAgainAt = _now + 1f;
            return true;
        }
        if (ui.UpgradeMenuComponent.Value is UpgradeMenu { Enabled: true } && (_boughtUpgradeHere || _shopDone))
        {
            if (_shopLeftAt < 0f) _shopLeftAt = _now;
            else if (_now - _shopLeftAt > ShopWait) Note("the shop's menu stays open over the stick: the worker cannot walk out of the shop's ring");
        }
        else _shopLeftAt = -1f;
        var decoration = EngineObject.FindObjectOfType<DecorationMenu>();
        if (decoration is { IsChoosing: true })
        {
            _stick.Lift();
            if (decoration.tween.IsPlaying || _now < _tapAgainAt) return true;
            ChooseStyle(decoration);
            _tapAgainAt = _now + 1f;
            return true;
        }
        if (ui.AuctionScreen is { } auction && auction.defaultButton is { ActiveSelf: true } accept && auction.isBet)
        {
            _stick.Lift();
            if (_now < _tapAgainAt) return true;
            _taps.Tap(accept);
            _tapAgainAt = _now + 1f;
            return true;
        }
        return false;
    }

    private void ChooseStyle(DecorationMenu menu)
    {
        var prices = Manager.GetLevelBalance().priceDecor;
        int best = -1;
        for (int i = 0; i < prices.Count; i++)
        {
            if (prices[i] > Balance || menu.panel?.Transform.Find($"Style {i}/Buy") is not { } b || !b.GameObject.ActiveInHierarchy) continue;
            if (best < 0 || prices[i] < prices[best]) best = i;
        }
        if (best < 0)
        {
            Note($"no style can be paid with {Balance} coins (prices {string.Join(", ", prices)}): the menu holds the player");
            return;
        }
        _ledger.Expect(prices[best], "style " + best);
        _taps.Tap(menu.panel!.Transform.Find($"Style {best}/Buy")!.GameObject);
        Styles.Add((_scene, best));
    }

    // ---- demolition ----

    private void Demolish(IDStateGame stage, Vector3 at)
    {
        // A stronger instrument first, when the coins allow it.
        if (Shop(at)) return;
        if (Hub.data.IsCanChangeState)
        {
            Walk(at, Places.CraftTable.Root.Transform.Position);
            return;
        }
        if (UseFreeHelpers && FreeBulldozerWaits())
        {
            Walk(at, Places.CarPad.Root.Transform.Position);
            return;
        }
        if (Pile(at)) return;
        Vector3? goal = stage switch
        {
            IDStateGame.demolishFurniture => Nearest(at, Hub.BuildingData.FurnitureContainer.SelectMany(c => c.FurnitureChildComponents)
                .Where(f => f.IsAlive() && !f.IsDestroy && f.GameObject.ActiveInHierarchy).Select(f => f.Transform.Position)),
            // A wall let down into the ground (so the worker is seen behind it) is out of the hammer's reach.
            IDStateGame.demolishWall => Nearest(at, Hub.BuildingData.WallContainer.SelectMany(c => c.WallComponents)
                .Where(w => w.IsAlive() && !w.IsDestroy && w.GameObject.ActiveInHierarchy && w.Transform.LocalPosition.Y > -0.5f).Select(w => BesideWall(w, at))),
            _ => null,
        };
        if (stage == IDStateGame.demolishFloor)
        {
            // The floor's own pilot scrapes from piece to piece, room by room.
            _floor ??= new FloorStagePilot(_host, _stick);
            if (_floor.StuckPieces().Any())
            {
                _floor.Tick();
                return;
            }
        }
        if (goal is { } g) Walk(at, g, stop: 0f);
        else
        {
            Note($"{stage}: nothing left to break but the stage has not reached its end ({Hub.data.progressValue}/{Hub.data.AmountsInteractableByState.GetValueOrDefault(stage)})");
            _stick.Lift();
        }
    }

    private bool FreeBulldozerWaits()
    {
        var pad = Places.CarPad.Root;
        if (!pad.ActiveInHierarchy || Hub.GetLevelItem() is not { FreeBulldozer: true } || Manager.IsWasFreeBulldozer) return false;
        var zone = pad.GetComponent<CarTriggerZone>();
        if (zone == null || !zone.IsCarAvailable()) return false;
        if (!HelpersUsed.Contains("bulldozer " + _scene)) HelpersUsed.Add("bulldozer " + _scene);
        return true;
    }

    /// <summary>A point just off a wall's face: on the camera's side for a wall across the view, else on the worker's side.</summary>
    private static Vector3 BesideWall(WallComponent wall, Vector3 at)
    {
        var middle = wall.Transform.Position with { Y = 0f };
        if (wall.Collider is not BoxCollider box) return middle;
        middle = wall.Transform.TransformPoint(box.Center) with { Y = 0f };
        var across = wall.Transform.TransformDirection(box.Size.X < box.Size.Z ? Vector3.UnitX : Vector3.UnitZ) with { Y = 0f };
        if (across.LengthSquared() < 1e-6f) return middle;
        across = Vector3.Normalize(across);
        float side = Vector3.Dot(at - middle, across) >= 0f ? 1f : -1f;
        // A wall between the camera and the worker is let down out of the way: strike it from the camera's side.
        if (MathF.Abs(across.Z) > 0.7f) side = across.Z > 0f ? -1f : 1f;
        // Far enough off that the worker does not count as standing in it (such a wall is let down too).
        return middle + across * (side * WallStandOff);
    }

    private Vector3? Nearest(Vector3 at, IEnumerable<Vector3> points)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var p in points)
        {
            if (Avoided(p)) continue;
            float d = Vector3.DistanceSquared(p with { Y = 0f }, at with { Y = 0f });
            if (d < bestD) (best, bestD) = (p, d);
        }
        return best;
    }

    // ---- trash ----

    private void Trash(Vector3 at)
    {
        _trash ??= new TrashRoadPilot(_host, stick: _stick);
        if (UseFreeHelpers && FreeMagnet() is { } magnet)
        {
            _stick.Lift();
            if (_now >= _tapAgainAt)
            {
                if (!HelpersUsed.Contains("magnet " + _scene)) HelpersUsed.Add("magnet " + _scene);
                _taps.Tap(magnet.buttonPanel!.GameObject);
                _tapAgainAt = _now + 1f;
            }
            return;
        }
        var field = _trash.Cleaner.MagneticField;
        bool clean = _trash.Spawner.followers.Count == 0 && (field == null || field.countProgress == 0) && !LooseTrash();
        if ((_trash.Current != TrashRoadPilot.Phase.Done && !clean) || _trash.Sales > _soldTrips)
        {
            // After each trip to the dump the pile there is picked up before the next one.
            if (_trash.Sales > _soldTrips && Places.MoneyStack.Count > 0 && !_pileGivenUp && Pile(at)) return;
            _soldTrips = _trash.Sales;
            if (_trash.Current != TrashRoadPilot.Phase.Done && !clean)
            {
                _trash.Tick();
                return;
            }
        }
        if (Pile(at)) return;
        if (!Hub.data.IsCanChangeState)
        {
            // The pieces of the stage before settle for a moment first.
            if (_visit != null && _now - _visit.EnteredAt > 3f) Note($"trash stage: the floor is clean but the bar stands at {Hub.data.progressValue}/{Hub.data.AmountsInteractableByState.GetValueOrDefault(IDStateGame.collectionTrash)}");
            // More may turn up (a late piece): look again then.
            if (LooseTrash()) _trash = new TrashRoadPilot(_host, stick: _stick);
            _stick.Lift();
            return;
        }
        if (Shop(at)) return;
        Walk(at, Places.CraftTable.Root.Transform.Position);
    }

    private static bool LooseTrash() =>
        EngineObject.FindObjectsOfType<GameData.Scripts.Entities.Trash.TrashComponent>().Any(t => t.Enabled && t.GameObject.ActiveInHierarchy && !t.IsMoving);

    private MagnetRewardButton? FreeMagnet()
    {
        if (Hub.GetLevelItem() is not { FreeMagnet: true } || Manager.IsWasFreeMagnet) return null;
        var offer = EngineObject.FindObjectOfType<MagnetRewardButton>();
        if (offer == null || !offer.IsShown || offer.buttonPanel == null || offer.slideTween.IsPlaying) return null;
        return offer;
    }

    // ---- money piles ----

    /// <summary>Walks onto a pile with money on it; true while it does.</summary>
    private bool Pile(Vector3 at)
    {
        var pile = ActivePile();
        if (pile == null || _pileGivenUp)
        {
            _pileSince = -1f;
            return false;
        }
        // A walk to the pile broken off for other work starts afresh.
        if (_now - _pileLastAsked > 0.5f) _pileSince = -1f;
        _pileLastAsked = _now;
        if (_pileSince < 0f)
        {
            _pileSince = _now;
            Piles.Add((_scene, pile.Name, pile.Count));
        }
        // Given up only when nothing more comes off it for a while.
        if (_ledger.PickedUp != _pickedSeen)
        {
            _pickedSeen = _ledger.PickedUp;
            _pileSince = _now;
        }
        if (_now - _pileSince > PileWait)
        {
            Note($"the money on {pile.Name} ({pile.Count} items) is not picked up by standing on it");
            _pileGivenUp = true;
            _pileSince = -1f;
            return false;
        }
        // Over the pile and a little to and fro: each contact report takes one item.
        var spot = pile.Transform.Position with { Y = at.Y };
        float wobble = MathF.Sin(_now * 4f) * 0.3f;
        Walk(at, AroundCans(at, spot) ?? spot + new Vector3(wobble, 0f, 0f), stop: 0.1f);
        return true;
    }

    /// <summary>
    /// The dump's cans stand between the house and the dump's pile: from the house side the way
    /// goes past the end of their row first. Null when the way is clear.
    /// </summary>
    private Vector3? AroundCans(Vector3 at, Vector3 goal)
    {
        var cans = Places.DumpZone.receiversList.Where(c => c.IsAlive()).Select(c => c.Position).ToList();
        if (cans.Count == 0) return null;
        float row = cans.Average(c => c.Z), left = cans.Min(c => c.X) - 1.6f, right = cans.Max(c => c.X) + 1.6f;
        // The cans' band is as deep as a can and half a cleaner on either side.
        const float band = 1.2f;
        bool across = (goal.Z < row - band && at.Z > row - band) || (goal.Z > row + band && at.Z < row + band);
        if (!across || at.X <= left || at.X >= right) return null;
        // Round the row's outer end: the craft table stands close by its other end.
        float outer = Places.CraftTable.Root.Transform.Position.X > cans.Average(c => c.X) ? left - 0.4f : right + 0.4f;
        return new Vector3(outer, at.Y, at.Z);
    }

    private ItemStack? ActivePile()
    {
        if (Places.MoneyStack.Count > 0 && Places.MoneyStack.GameObject.ActiveInHierarchy) return Places.MoneyStack;
        var auction = EngineObject.FindObjectOfType<AuctionComponent>();
        if (auction?.receiver.Value is ItemStack paid && paid.Count > 0 && paid.GameObject.ActiveInHierarchy) return paid;
        return null;
    }

    // ---- the shop ----

    /// <summary>Buys one upgrade per house when the coins allow it and leave enough for what is still to pay; true while at it.</summary>
    private bool Shop(Vector3 at)
    {
        if (_shopDone || _boughtUpgradeHere || !Places.Shop.Root.ActiveInHierarchy) return false;
        var zone = Places.Shop.Root.GetComponent<ShopTriggerZone>();
        var menu = Ui?.UpgradeMenuComponent.Value as UpgradeMenu;
        if (zone == null || menu == null) return false;
        float spare = Balance - Reserve();
        var affordable = menu.upgradeBlocks.Where(b => b.instrumentItem != null && !b.isADSBuy && b.currentPrice > 0 && b.currentPrice <= spare)
            .OrderBy(b => b.currentPrice).FirstOrDefault();
        int cheapest = menu.upgradeBlocks.Where(b => b.instrumentItem != null).Select(Price).DefaultIfEmpty(int.MaxValue).Min();
        if (!menu.Enabled && cheapest > spare) return false;
        if (_shopSince < 0f) _shopSince = _now;
        if (_now - _shopSince > ShopWait * 4)
        {
            Note("the shop's menu never opened or nothing in it could be bought");
            _shopDone = true;
            return false;
        }
        if (!menu.Enabled || menu.tween.IsPlaying)
        {
            Walk(at, Places.Shop.Root.Transform.Position, stop: 0.2f);
            return true;
        }
        _stick.Lift();
        if (_now < _tapAgainAt) return true;
        if (affordable?.defaultButton is { } button && button.ActiveInHierarchy)
        {
            _ledger.Expect(affordable.currentPrice, "upgrade " + affordable.instrumentItem!.id);
            Upgrades.Add((_scene, affordable.instrumentItem!.id));
            _taps.Tap(button);
            _boughtUpgradeHere = true;
            _tapAgainAt = _now + 0.5f;
            return true;
        }
        _shopDone = true;
        return false;
    }

    /// <summary>What an upgrade costs now: the block's price once its menu has been open, else the price list at the saved level.</summary>
    private int Price(UpgradeBlockComponent block)
    {
        if (block.currentPrice > 0) return block.currentPrice;
        int level = _host.GetSystem<StorageSystem>().Saves.Load(block.instrumentItem!.id + UpgradeBlockComponent.LevelKeySuffix, 0);
        return block.instrumentItem.priceSettings?.GetPrice(level) is { } p and > 0 ? p : int.MaxValue;
    }

    /// <summary>Coins to keep: the cheapest style of this house while none is chosen, and the next house's price.</summary>
    private float Reserve()
    {
        var balance = Manager.GetLevelBalance();
        float style = Hub.data.currentState < Hub.GetLevelItem().statesSettings.FindIndex(s => s.SubState == SubGameState.decoration) ? balance.priceDecor.Min() : 0f;
        var settings = Manager.gameSettings;
        var items = settings?.LevelItems;
        int index = Manager.GetLevelIndex();
        float next = 0f;
        if (items != null && settings!.LevelBalances != null && items.Count > 0)
        {
            var nextItem = items[(index + 1) % items.Count];
            if (settings.LevelBalances.TryGetValue(nextItem, out var nb)) next = nb.priceHouse;
        }
        return style + next;
    }

    // ---- decoration ----

    private void Decorate(Vector3 at)
    {
        var spot = Places.Decision.Root;
        if (spot.ActiveInHierarchy)
        {
            Walk(at, spot.Transform.Position, stop: 0.2f);
            return;
        }
        var arms = EngineObject.FindObjectOfType<BackpackComponent>();
        if (arms == null)
        {
            _stick.Lift();
            return;
        }
        if (DecorationGoals.Next(Hub, Places.Supply, arms, at, Avoided) is { } goal) Walk(at, goal, stop: DecorationStop(goal));
        else _stick.Lift();
    }

    // A floor tile is laid within about 0.84 m of its spot (a squared reach of 0.7): half that is near enough.
    private float DecorationStop(Vector3 goal) => Hub.GetCurrentState() == IDStateGame.decorationFloor ? 0.4f : 0.12f;

    // ---- the auction and the exit ----

    private void Auction(Vector3 at)
    {
        var auction = EngineObject.FindObjectOfType<AuctionComponent>();
        if (auction == null)
        {
            _stick.Lift();
            return;
        }
        if (!auction.isTrigger && !auction.IsFinished)
        {
            var ring = EngineObject.FindObjectOfType<AuctionTriggerZone>();
            if (ring != null) Walk(at, ring.Transform.Position, stop: 0.2f);
            return;
        }
        if (!auction.IsFinished)
        {
            _stick.Lift();
            return;
        }
        if (Pile(at)) return;
        var exit = Places.ExitTruck.Root;
        var zone = exit.GetComponent<WorkerCarZone>();
        if (!exit.ActiveInHierarchy || zone == null || zone.IsTransitionStarted)
        {
            _stick.Lift();
            return;
        }
        Walk(at, exit.Transform.Position, stop: 0.2f);
    }

    // ---- walking ----

    private const float NoHeadway = 8f, AvoidFor = 30f, AvoidRadius = 0.7f, Detour = 5f;
    private Vector3? _detour;
    private float _detourUntil;
    private readonly List<(Vector3 At, float Until)> _avoid = new();
    private Vector3 _tracked;
    private float _trackedSince, _trackedBest;

    /// <summary>
    /// Watches the way to a goal: when it has not come closer for a while, the goal is set aside
    /// for a time, so whatever picks goals takes another one (back off and go round, never jump).
    /// </summary>
    private void Track(Vector3 goal, float left)
    {
        if (Vector3.DistanceSquared(goal with { Y = 0f }, _tracked with { Y = 0f }) > 0.04f)
        {
            (_tracked, _trackedSince, _trackedBest) = (goal, _now, left);
            return;
        }
        if (left < _trackedBest - 0.3f)
        {
            (_trackedSince, _trackedBest) = (_now, left);
            return;
        }
        if (_now - _trackedSince < NoHeadway || left < 0.3f) return;
        _avoid.Add((goal with { Y = 0f }, _now + AvoidFor));
        _detour = _nav?.RoomCentre(_nav.RoomAt(goal));
        _detourUntil = _now + Detour;
        Note($"no way found to ({goal.X:0.0}, {goal.Z:0.0}) in {NoHeadway:0} s: another goal first");
        _trackedSince = _now;
    }

    private bool Avoided(Vector3 p)
    {
        _avoid.RemoveAll(a => a.Until < _now);
        foreach (var a in _avoid)
            if (Vector3.DistanceSquared(a.At, p with { Y = 0f }) < AvoidRadius * AvoidRadius) return true;
        return false;
    }

    /// <summary>Where the worker was last sent.</summary>
    public Vector3 Goal { get; private set; }

    private void Walk(Vector3 at, Vector3 goal, float stop = AtGoal)
    {
        Goal = goal;
        var way = goal - at;
        way.Y = 0f;
        float left = way.Length();
        if (left <= stop)
        {
            _stick.Lift();
            return;
        }
        Track(goal, left);
        // No headway: by way of the middle of the goal's room for a moment.
        if (_detourUntil > _now && _detour is { } via && Vector3.DistanceSquared(via with { Y = 0f }, at with { Y = 0f }) > 0.25f) goal = via;
        (Hub.data.characterControl == Control.vacuum ? _driving! : _steering!).Steer(at, goal, _now);
    }
}
