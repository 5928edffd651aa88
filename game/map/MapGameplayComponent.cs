using System.Collections;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.NPC;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Components;
using Game.Scripts.UI;

namespace _GameData_.Scripts.Map;

/// <summary>
/// The map between houses: the car drives to the next house, which is offered for coins or for an
/// advertisement; buying it loads its scene. After a finished house the sold house is shown off and
/// the car drives on. Where the car is, is saved under "pathdata".
/// </summary>
public class MapGameplayComponent : Component
{
    public const string keyPathData = "pathdata";
    public const string PurchasedItem = "buy_house";
    public const string PaymentCause = "map";
    public const string CurrencyType = "soft";
    public const float ButtonsDelay = 1f;
    public const float CameraDelay = 1f;
    public const float ZoomSize = 5f;
    public const float ZoomDuration = 1.5f;
    public const float IrisAfterZoomStart = 1f;
    public const float ConfettiDelay = 0.25f;
    public const float DriveOnDelay = 1f;
    public const float MusicFade = 0.5f;
    /// <summary>Far past the end of any path: with the stop rule, its last point.</summary>
    public const float PathEnd = 5000f;

    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public Camera? camera;
    [Inject(Optional = true)] public LevelManager? levelManager;
    public PathFollowerComponent? pathFollowerComponent;
    public List<LevelMapData> levelMaps = new();
    public AppearUIComponent? buttonBuy;
    public AppearUIComponent? buttonADS;
    public BlackCircle? blackCircle;
    public BubblePriceComponent? bubblePriceComponent;
    public RewardItem? rewardItem;
    public NPCComponent? npcPrefab;
    public GameObject? settingsMenu;
    public AudioClip? music;
    public SoundEffect? confettiEffect;
    public List<SoundEffect> buyHouse = new();
    public HapticComponent? hapticComponent;
    public PathSaveData pathSaveData;
    public bool isTransition;
    public bool isBuyHouse;

    [NonSerialized] private bool _subscribed;

    public LevelMapData CurrentStop => levelMaps[pathSaveData.index];
    public LevelHouse House => CurrentStop.house ?? throw new InvalidOperationException($"Map stop {pathSaveData.index} has no house.");
    private SplinePath PathOf(int stop) => levelMaps[stop].path ?? throw new InvalidOperationException($"Map stop {stop} has no path.");
    private PathFollowerComponent Car => pathFollowerComponent ?? throw new InvalidOperationException("The map has no car.");

    /// <summary>The buy or the advertisement button is on screen.</summary>
    public bool IsOfferShown => Shown(buttonBuy) || Shown(buttonADS);

    private static bool Shown(AppearUIComponent? button) => button != null && button.GameObject.ActiveSelf;

    protected override void Awake()
    {
        pathFollowerComponent ??= GetComponent<PathFollowerComponent>();
        hapticComponent ??= GetComponent<HapticComponent>();
        pathSaveData = MementoSystem.Load(keyPathData, new PathSaveData(0, false));
        if (levelMaps.Count > 0 && (uint)pathSaveData.index >= (uint)levelMaps.Count)
        {
            // A save from a longer map (or a damaged one): start again at the first stop.
            Debug.LogWarning($"The saved map stop {pathSaveData.index} is not on this map of {levelMaps.Count} stops; starting at the first.", this);
            pathSaveData = new PathSaveData(0, false);
        }
        isTransition = levelManager?.IsTransition ?? false;
    }

    protected override void OnEnable()
    {
        analyticsComponent?.LoadingEnd();
        if (_subscribed) return;
        _subscribed = true;
        if (pathFollowerComponent != null) pathFollowerComponent.EndMove += OnEndMove;
        if (blackCircle != null) blackCircle.finishDisableAnimation += SellHouse;
        if (adsComponent != null) adsComponent.ReceiveReward += OnReceiveReward;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (pathFollowerComponent != null) pathFollowerComponent.EndMove -= OnEndMove;
        if (blackCircle != null) blackCircle.finishDisableAnimation -= SellHouse;
        if (adsComponent != null) adsComponent.ReceiveReward -= OnReceiveReward;
    }

    protected override void Start()
    {
        if (levelMaps.Count == 0) throw new InvalidOperationException("The map has no stops.");
        if (pathSaveData.finishPath)
        {
            Car.Place(PathOf(pathSaveData.index), PathEnd, PathEndBehavior.Stop);
            if (!isTransition)
            {
                // The game closed during the sale of the house parked at: the sale ends, and on to the next.
                if (IsStopFinished) SellHouse();
                else if (House.IsAvailableToBuy()) ActivateBuyLogic();
                else
                {
                    // Bought before the house scene could open: straight on to it.
                    House.SetCamera(true);
                    StartLoading(withCameraDelay: true);
                }
            }
        }
        else
        {
            Car.SetupPath(PathOf(pathSaveData.index));
            Car.UpdateInitializePosition();
        }
        if (music != null) AudioSystem.Current.PlayMusic(music, MusicFade);
    }

    /// <summary>The offer: the house can be tapped, its camera comes on and a second later the bubble and a button.</summary>
    public void ActivateBuyLogic()
    {
        var house = House;
        house.IsActivate = true;
        house.SetCamera(true);
        CallLater(() => ShowOffer(house), ButtonsDelay);
    }

    private void ShowOffer(LevelHouse house)
    {
        int price = house.GetPrice();
        if (bubblePriceComponent is { } bubble)
        {
            bubble.SetSide(house.Side);
            bubble.Enable();
            bubble.UpdatePosition(house.GetPositionForBubble());
            bubble.SetPrice(price);
        }
        bool enough = Money is { } money && money.CoinsCount >= price;
        (enough ? buttonBuy : buttonADS)?.Enable();
    }

    private MoneyComponent? Money => gameManager?.MoneyComponent;

    private void OnEndMove()
    {
        ActivateBuyLogic();
        pathSaveData.finishPath = true;
        MementoSystem.Save(keyPathData, pathSaveData);
    }

    protected override void Update()
    {
        if (!IsOfferShown || !pathSaveData.finishPath || isBuyHouse || camera == null) return;
        if (!PressedThisFrame(out var screenPoint)) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit)) return;
        var house = hit.Collider.GetComponentInParent<LevelHouse>();
        if (house != null && house.IsActivate) BuyHouse();
    }

    private static bool PressedThisFrame(out System.Numerics.Vector2 screenPoint)
    {
        for (int i = 0; i < TouchInput.TouchCount; i++)
        {
            var touch = TouchInput.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            screenPoint = touch.Position;
            return true;
        }
        screenPoint = default;
        return false;
    }

    /// <summary>Drives on to the next stop, wrapping to the first after the last.</summary>
    public void MoveToTheNextHouse()
    {
        pathSaveData.finishPath = false;
        pathSaveData.index++;
        if (pathSaveData.index >= levelMaps.Count)
        {
            pathSaveData.index = 0;
            Car.Place(PathOf(0), 0f, PathEndBehavior.Stop);
        }
        MementoSystem.Save(keyPathData, pathSaveData);
        Car.SetupPath(PathOf(pathSaveData.index));
    }

    /// <summary>
    /// The house at the stop was finished: the level counter has moved on to another house (the stops
    /// follow the house list).
    /// </summary>
    private bool IsStopFinished => levelManager != null && levelManager.GetCurrentIndexLevel() != pathSaveData.index;

    /// <summary>After a finished house, once the iris is open: the sale, confetti, and on to the next house.</summary>
    public void SellHouse()
    {
        var house = House;
        house.SetCamera(false);
        house.SellHouse(npcPrefab, SoldStyle(house));
        CallLater(() =>
        {
            confettiEffect?.Play();
            pathFollowerComponent?.PlayConfetti();
            hapticComponent?.MediumImpact();
            CallLater(MoveToTheNextHouse, DriveOnDelay);
        }, ConfettiDelay);
    }

    /// <summary>The style the finished house was decorated in, saved by the house for its level; else the one the map has.</summary>
    private int SoldStyle(LevelHouse house)
    {
        var decor = DecorationChoiseComponent.SavedDecor;
        return decor.X == pathSaveData.index ? decor.Y : house.style;
    }

    /// <summary>Buys the offered house with coins, or offers the advertisement when they are short.</summary>
    public void BuyHouse()
    {
        // A second press while the first purchase runs would pay twice.
        if (isBuyHouse || (settingsMenu != null && settingsMenu.ActiveSelf)) return;
        var house = House;
        int price = house.GetPrice();
        if (Money is { } money && money.CoinsCount >= price)
        {
            isBuyHouse = true;
            money.SubMoney(price);
            // The purchase and its payment are written together: a crash cannot keep both the coins and the house.
            house.BuyHouse(money.CoinsCount);
            hapticComponent?.MediumImpact();
            foreach (var s in buyHouse) s.Play();
            analyticsComponent?.VirtualPayment(price, PurchasedItem, PaymentCause, CurrencyType);
            bubblePriceComponent?.Disable();
            buttonBuy?.Disable();
            StartLoading(withCameraDelay: false);
            return;
        }
        if (adsComponent != null && rewardItem != null && adsComponent.IsRewardReady())
            adsComponent.ShowReward(rewardItem, AdsComponent.RewardedPlacement);
    }

    private void OnReceiveReward(RewardItem item)
    {
        if (rewardItem == null || item.id != rewardItem.id || isBuyHouse || !pathSaveData.finishPath) return;
        isBuyHouse = true;
        hapticComponent?.MediumImpact();
        analyticsComponent?.ReceiveReward(item.id, StepRibbonConfig.StepType.Map);
        House.BuyHouse();
        foreach (var s in buyHouse) s.Play();
        bubblePriceComponent?.Disable();
        if (Shown(buttonBuy)) buttonBuy!.Disable();
        if (Shown(buttonADS)) buttonADS!.Disable();
        StartLoading(withCameraDelay: false);
    }

    public void StartLoading(bool withCameraDelay) => StartRoutine(WaitBeforeStartLoading(withCameraDelay));

    private IEnumerator WaitBeforeStartLoading(bool withCameraDelay)
    {
        if (withCameraDelay) yield return new WaitSeconds(CameraDelay);
        if (House.virtualCamera is { } lens)
            Tweens.To(() => lens.OrthographicSize, v => lens.OrthographicSize = v, ZoomSize, ZoomDuration).SetEase(Ease.Linear).SetLink(GameObject);
        yield return new WaitSeconds(IrisAfterZoomStart);
        analyticsComponent?.LoadingStart();
        if (blackCircle != null) blackCircle.LoadingLevel();
        else levelManager?.LoadCurrentLevel();
    }
}
