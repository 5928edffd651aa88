/*
 * Runs as a chain of events and two timed routines. The hub's auction state shows the trigger
 * zone, whose event leads to StartAuction; CameraRoutine then spawns the buyers, switches the
 * cameras and opens the first bid. The screen's decline moves on through SendAway and Bet, and its
 * accept starts BackControl, which undoes the staging and calls PayOut. The steps share
 * currentIndex, which counts down over the parallel lists npcComponents and bets.
 */
using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.NPC;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI;
using Gameplay.Stack.Interactions;
using Utils;

namespace _GameData_.Scripts.Entities;

/// <summary>
/// The sale of the finished house, once per scene: the worker stands on a pedestal facing the
/// camera, buyers walk up and bid one after another from the last place to the first; declining
/// sends a buyer away and the next bids, the last buyer offers an advertisement for the best bid
/// instead. Accepting pays the bid out as money items, gives control back and opens the exit truck.
/// </summary>
public class AuctionComponent : Component
{
    /// <summary>How far a sent-away buyer walks sideways.</summary>
    public const float LeaveDistance = 10f;

    [Inject] public GameplayComponent? gameplayComponent;
    [Inject] public AvatarComponent? avatarComponent;
    [Inject(Optional = true)] public Camera? camera;
    [Inject] public GameObjectFactory? gameObjectFactory;
    [Inject] public UIManager? uiManager;
    [Inject] public WorkerCarZone? WorkerCarZone;
    [Inject] public GameManager? gameManager;
    [Inject] public AuctionTriggerZone? triggerZone;
    public VirtualCamera? pathCamera;
    public VirtualCamera? finalCamera;
    public List<ParticleSystem> confeti = new();
    public float DurationBackControllAfterState = 1.5f;
    public Ref<IItemReceiver> receiver;
    public float durationRotation = 0.25f;
    public Ease EaseRotation = Ease.Linear;
    /// <summary>
    /// One buyer is spawned per point, and the point's index is also its outfit number. A buyer
    /// with a clothes pack therefore needs at least as many outfits as there are points, or
    /// spawning throws.
    /// </summary>
    public List<Transform> pointsForNPC = new();
    public Transform? pointToSpawnNPC;
    public GameObject? prefabNPC;
    public List<NPCComponent> npcComponents = new();
    /// <summary>
    /// One entry per buyer, at the same index as in npcComponents; 0 means the bid is not drawn
    /// yet.
    /// </summary>
    public List<int> bets = new();
    public GameObject? pedestal;
    public ParticleSystem? pedestalVFX;
    public Transform? pointForAvatar;
    public List<GameObject> listToDisableObjectAfterStartAuction = new();
    public SoundEffect? sfxAuctionOut;
    /// <summary>
    /// Set by StartAuction and not cleared in this class, which keeps the zone from starting a
    /// second sale.
    /// </summary>
    public bool isTrigger;
    /// <summary>
    /// How many buyers have yet to bid. After Bet has lowered it, it is also the index of the
    /// current bidder.
    /// </summary>
    public int currentIndex;
    [NonSerialized] public NPCComponent? previousNPCcomponent;
    public float originY;
    public bool isBackControl;
    public float originBlendTime;
    public Transform? pointForSpawnMoney;

    // What the handlers went on, so they come off the same objects.
    [NonSerialized] private GameplayComponent? listenedHub;
    [NonSerialized] private AuctionTriggerZone? listenedZone;
    [NonSerialized] private AuctionUIComponent? listenedScreen;

    /// <summary>Control is back and the exit truck is open.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The money items of the payout (0 until it is made).</summary>
    public int PaidItems { get; private set; }

    private AuctionUIComponent? Screen => uiManager?.AuctionScreen;

    /// <summary>
    /// Looked up at each use, because the camera may be gone by the time a routine resumes.
    /// </summary>
    private CameraDirector? Brain => camera.IsAlive() ? camera!.GetComponent<CameraDirector>() : null;

    protected override void OnEnable()
    {
        listenedHub = gameplayComponent;
        if (listenedHub != null) listenedHub.ChangeGameState += OnHandleGameChangeState;
        listenedZone = triggerZone;
        if (listenedZone != null) listenedZone.TriggerAction += OnHandleTriggerAction;
        listenedScreen = Screen;
        if (listenedScreen != null)
        {
            listenedScreen.AcceptAction += OnHandleAccept;
            listenedScreen.DeclineAction += OnHandleDecline;
        }
    }

    protected override void OnDisable()
    {
        if (listenedHub != null) listenedHub.ChangeGameState -= OnHandleGameChangeState;
        if (listenedZone != null) listenedZone.TriggerAction -= OnHandleTriggerAction;
        if (listenedScreen != null)
        {
            listenedScreen.AcceptAction -= OnHandleAccept;
            listenedScreen.DeclineAction -= OnHandleDecline;
        }
        listenedHub = null;
        listenedZone = null;
        listenedScreen = null;
    }

    public void OnHandleGameChangeState(IDStateGame state)
    {
        if (state == IDStateGame.auction && triggerZone != null) triggerZone.GameObject.SetActive(true);
    }

    private void OnHandleTriggerAction(bool state)
    {
        if (!state || isTrigger || triggerZone == null || !triggerZone.GameObject.ActiveInHierarchy) return;
        // The spot stands in front of the house all along: only a finished house goes to auction.
        if (gameplayComponent?.GetCurrentState() != IDStateGame.auction) return;
        StartAuction();
    }

    private void StartAuction()
    {
        isTrigger = true;
        uiManager?.variableJoystick?.GameObject.SetActive(false);
        if (pathCamera != null) pathCamera.Enabled = true;
        gameplayComponent?.CallVisibilityNavigationArrowAction(false);
        var avatar = avatarComponent;
        avatar?.Disable();
        gameplayComponent?.CallBlockMovement(true);

        if (avatar != null)
        {
            // Must be read before the move to the pedestal overwrites it; BackControl puts the
            // avatar back at this height and keeps its X and Z.
            originY = avatar.Transform.Position.Y;
            pedestal?.SetActive(true);
            pedestalVFX?.Play();
            if (pointForAvatar != null) avatar.Transform.Position = pointForAvatar.Position;
            avatar.Transform.TweenRotation(Quat.Euler(0f, 180f, 0f), durationRotation).SetEase(EaseRotation).SetLink(avatar);
        }

        var brain = Brain;
        originBlendTime = brain?.DefaultBlend ?? 0f;
        float doubled = originBlendTime * 2f;
        if (brain != null) brain.DefaultBlend = doubled;
        StartRoutine(CameraRoutine(doubled));
    }

    /// <summary>
    /// The waits follow the doubled blend time. With a normal blend of 1 second d is 2: buyers
    /// appear after 1 second, the cameras switch at 3 and bidding opens at 5. Without a camera
    /// director d is 0 and the waits have no length.
    /// </summary>
    private IEnumerator CameraRoutine(float d)
    {
        yield return new WaitSeconds(d / 2f);
        SpawnNPC();
        yield return new WaitSeconds(d);
        // From the doubled value this leaves four thirds of the normal blend for the switch to the
        // final camera: 2 / 1.5 = 1.33 seconds for a normal 1.
        if (Brain is { } brain) brain.DefaultBlend /= 1.5f;
        gameplayComponent?.CallDoorHideAction(true);
        foreach (var go in listToDisableObjectAfterStartAuction)
            if (go.IsAlive()) go.SetActive(false);
        if (pathCamera != null) pathCamera.Enabled = false;
        if (avatarComponent?.Camera is { } own && own.IsAlive()) own.Enabled = false;
        if (finalCamera != null) finalCamera.Enabled = true;
        yield return new WaitSeconds(d);
        Screen?.GameObject.SetActive(true);
        // The amount is worked out before Bet runs, while currentIndex - 1 still names the coming
        // bidder.
        Bet(GetBetAmount());
        if (Brain is { } b) b.DefaultBlend = originBlendTime;
    }

    private void SpawnNPC()
    {
        if (prefabNPC == null || gameObjectFactory == null) return;
        var at = pointToSpawnNPC != null ? pointToSpawnNPC.Position : Transform.Position;
        for (int i = 0; i < pointsForNPC.Count; i++)
        {
            var npc = gameObjectFactory.Create(prefabNPC, at).GetComponent<NPCComponent>()
                      ?? throw new InvalidOperationException($"The bidder template \"{prefabNPC.Name}\" has no NPCComponent.");
            npc.SetupClothes(i);
            npcComponents.Add(npc);
            npc.TargetPosition = pointsForNPC[i].Position;
            npc.StartMovingToTarget();
            bets.Add(0);
        }
        // One random buyer gets the top bid now; the others stay 0 until GetBetAmount draws
        // theirs.
        if (bets.Count > 0) bets[Rand.Range(0, bets.Count)] = TopBid();
        currentIndex = npcComponents.Count;
    }

    /// <summary>Twice the house with its chosen decoration.</summary>
    private int BaseBid()
    {
        var balance = gameManager!.GetLevelBalance();
        int decor = gameplayComponent?.data.decorIndex ?? 0;
        // An index outside the price list is moved to its nearest end, and an empty list adds
        // nothing. A house of 1000 with a decoration of 250 gives (1000 + 250) * 2 = 2500.
        int decorPrice = balance.priceDecor.Count == 0 ? 0 : balance.priceDecor[Math.Clamp(decor, 0, balance.priceDecor.Count - 1)];
        return (balance.priceHouse + decorPrice) * 2;
    }

    private int TopBid() => gameManager!.GetLevelBalance().AdditionMoneyInAuction + BaseBid();

    /// <summary>The bid of the next bidder, drawn now unless it is the top bid drawn at the start.</summary>
    public int GetBetAmount()
    {
        // Out of range means there is no next bidder, either before the buyers are spawned or
        // after the last one has bid.
        int k = currentIndex - 1;
        if (k < 0 || k >= bets.Count) return 0;
        if (bets[k] == 0)
        {
            // For a base of 2500 and an addition of 100, the draw is 750 to 2249, plus 0 to 8,
            // plus 100: between 850 and 2357, below the top bid of 2600. The result is stored, so
            // asking again gives the same bid.
            int x = BaseBid();
            // Whole-number tenths: a float product can fall a hair under an exact bound.
            bets[k] = Rand.Range(x * 3 / 10, x * 9 / 10) + Rand.Range(0, 9) + gameManager!.GetLevelBalance().AdditionMoneyInAuction;
        }
        return bets[k];
    }

    private void Bet(int amount)
    {
        if (currentIndex <= 0) return;
        currentIndex--;
        previousNPCcomponent = npcComponents[currentIndex];
        var screen = Screen;
        screen?.Bet(amount, previousNPCcomponent.Head ?? previousNPCcomponent.Transform);
        previousNPCcomponent.PlayBetAnimation();
        // Zero here means the first place is bidding and nobody is left to follow.
        if (currentIndex == 0) screen?.ActivateADSButton();
        avatarComponent?.AnimationComponent?.PointingPlay();
    }

    private void OnHandleDecline()
    {
        // Ignored before the first bid, when currentIndex still equals the number of buyers, and
        // at the last buyer, when it is 0.
        if (currentIndex >= npcComponents.Count || currentIndex <= 0 || isBackControl) return;
        SendAway(previousNPCcomponent!);
        Bet(GetBetAmount());
    }

    private void SendAway(NPCComponent npc)
    {
        int r = Rand.Range(0, 100);
        // Measured from the current bidder, even when another buyer is sent off, so after an
        // accept those still waiting head for points beside the winner.
        var from = previousNPCcomponent != null ? previousNPCcomponent.Transform.Position : npc.Transform.Position;
        npc.TargetPosition = from + new Vector3(r > 50 ? -LeaveDistance : LeaveDistance, 0f, 0f);
        // Halves the walking speed, so the buyer leaves slower than it came. NPCComponent switches
        // its object off when its second walk is completed.
        npc.SadActivate();
        npc.StartMovingToTarget();
    }

    private void OnHandleAccept()
    {
        // A second accept (the advertisement after a click) sells nothing twice.
        if (previousNPCcomponent is not { } winner || isBackControl) return;
        if (gameManager != null)
            gameManager.NpcPreset = winner.GetComponent<ClothesPackComponent>()?.PresetClothes ?? 0;
        var player = gameplayComponent?.data.CurrentCharacter ?? avatarComponent?.Transform;
        if (player != null) winner.VictoryIdlePlay(player);
        avatarComponent?.AnimationComponent?.VictoryIdlePlay();
        pointForSpawnMoney = winner.Transform;
        foreach (var c in confeti) c.Play(true);
        // Buyers above currentIndex were already sent away by declines; this clears those who
        // never bid. With three buyers and the second bid accepted, currentIndex is 1 and only
        // buyer 0 is left to send.
        for (int i = currentIndex - 1; i >= 0; i--) SendAway(npcComponents[i]);
        // At 0 a later decline returns at once.
        currentIndex = 0;
        if (!isBackControl) StartRoutine(BackControl());
    }

    private IEnumerator BackControl()
    {
        isBackControl = true;
        yield return new WaitSeconds(DurationBackControllAfterState);
        sfxAuctionOut?.Play();
        HapticFeedback.Play(HapticType.Light);
        pedestal?.SetActive(false);
        pedestalVFX?.Play();
        var avatar = avatarComponent;
        if (avatar != null)
        {
            var p = avatar.Transform.Position;
            avatar.Transform.Position = new Vector3(p.X, originY, p.Z);
        }
        gameplayComponent?.CallDoorHideAction(false);
        foreach (var c in confeti) c.Play(false);
        if (avatar?.Camera is { } own && own.IsAlive()) own.Enabled = true;
        // CameraRoutine has restored the normal blend time by now, so this waits for one ordinary
        // camera blend.
        yield return new WaitSeconds(Brain?.DefaultBlend ?? 0f);
        PayOut();
        gameplayComponent?.CallVisibilityNavigationArrowAction(true);
        if (finalCamera != null) finalCamera.Enabled = false;
        if (uiManager?.variableJoystick is { } stick && stick.IsAlive())
        {
            stick.ResetJS();
            stick.GameObject.SetActive(true);
        }
        avatar?.Enable();
        gameplayComponent?.CallBlockMovement(false);
        WorkerCarZone?.ActivateZone();
        uiManager?.CarHint();
        // Set last, once the payout step, the controls and the truck zone are done.
        IsFinished = true;
    }

    private void PayOut()
    {
        var manager = gameManager;
        if (manager == null) return;
        // The sum comes from the screen, not from the bets list, so it is whatever the screen
        // holds at this moment.
        int paid = Screen?.bet ?? 0;
        // The receiver and the spawn point must be in place before SpawnMoney is called below.
        manager.MoneyItemsReceiver = receiver;
        manager.pointForSpawnMoney = pointForSpawnMoney;
        // The cast drops the fraction: 2600 at 100 per item gives 26 items, and 50 gives 0, which
        // the next step replaces.
        int count = (int)(paid / manager.GetMoneyForOneDollar());
        // A bid below one item's worth still pays: the default pack, not nothing.
        if (count <= 0) count = manager.GetAmountMoneyPrefabsForOnePack();
        PaidItems = count;
        manager.SpawnMoney(count);
    }
}
