using System.Collections;
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.UI;

namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>
/// The exit truck, the end of a level. Shown once the auction is over; a full ring blocks the
/// player, waits for the money-saver menu when money is still lying about and for the end-of-level
/// interstitial when one is ready, then saves, closes the iris, drives the camera to the truck and
/// finishes the level. A listener of <see cref="OnPreTransition"/> may hold the end by clearing
/// <see cref="TransitionPossible"/> until it is done.
/// </summary>
public class WorkerCarZone : HubCircleTriggerZone
{
    public const float SaverMenuDelay = 2f;

    [Inject] public UIManager? uiManager;
    [Inject] public AvatarComponent? avatarComponent;
    [Inject] public LevelManager? levelManager;
    [Inject] public GameManager? gameManager;
    [Inject] public AdsComponent? adsComponent;
    [Inject(Optional = true)] public _GameData_.Scripts.Entities.Navigation.NavigationComponent? navigationComponent;
    [Inject(Optional = true)] public _GameData_.Scripts.UI.Hint.TextExplanationComponent? textExplanationComponent;
    /// <summary>The truck that drives the worker off at the end.</summary>
    public _GameData_.Scripts.Entities.Decoration.TruckComponent? truckComponent;
    /// <summary>Where the guide arrow points once the zone shows: the zone itself when none is set.</summary>
    public Transform? targetToArrow;
    /// <summary>Films the truck as the level ends.</summary>
    public VirtualCamera? virtualCamera;
    /// <summary>Hidden at the end.</summary>
    public List<GameObject> childToDeactivate = new();
    /// <summary>While false the level end waits (set by a listener of <see cref="OnPreTransition"/>).</summary>
    public bool TransitionPossible = true;
    [NonSerialized] private UIManager? listenedUi;
    [NonSerialized] private IAdsService? adService;
    [NonSerialized] private bool transitionStarted;
    [NonSerialized] private bool waitingForSaverMenu;

    /// <summary>Raised when the level end begins, before it may be held.</summary>
    public event Action? OnPreTransition;

    /// <summary>The level end has begun (saved and iris closing, or held).</summary>
    public bool IsTransitionStarted => transitionStarted;

    /// <summary>The end waits for the interstitial to go.</summary>
    public bool IsWaitingForAd => adService != null;

    protected override void Subscribe(GameplayComponent hub)
    {
        if (uiManager == null) return;
        listenedUi = uiManager;
        listenedUi.CloseSaverMoneyMenu += OnHandleCloseSaverMoneyMenu;
    }

    protected override void Unsubscribe(GameplayComponent hub)
    {
        if (listenedUi != null) listenedUi.CloseSaverMoneyMenu -= OnHandleCloseSaverMoneyMenu;
        listenedUi = null;
    }

    // The ads service outlives the scene: a notice after the scene went must not reach this zone.
    protected override void OnDestroy() => StopWaitingForAd();

    /// <summary>Shows the zone (the auction hands control back).</summary>
    public void ActivateZone()
    {
        GameObject.SetActive(true);
        navigationComponent?.SetTargetForArrow(targetToArrow ?? Transform, true);
        textExplanationComponent?.UpdateHint(_GameData_.Scripts.UI.Hint.TextExplanationComponent.TextTakeMoney);
    }

    public override void Complete(bool state)
    {
        if (!state || transitionStarted) return;
        var hub = Hub;
        hub.data.IsCarTrigger = true;
        hub.CallBlockMovement(true);
        if (uiManager?.variableJoystick is { } stick && stick.IsAlive()) stick.GameObject.SetActive(false);
        if (navigationComponent?.arrowHint3D is { } arrow && arrow.IsAlive()) arrow.GameObject.SetActive(false);
        // Without a money-saver menu no close would ever come: go straight on.
        if (gameManager is { unPickMoneyCash: > 0 } && uiManager != null && uiManager.SaverMoneyMenuComponent.Value != null)
        {
            waitingForSaverMenu = true;
            uiManager.OpenSaveMoneyMenu();
            return;
        }
        TransitionADS();
    }

    private void OnHandleCloseSaverMoneyMenu()
    {
        // The menu is also offered elsewhere: only the close of the one this truck opened ends the level.
        if (!waitingForSaverMenu || gameplayComponent?.GetCurrentState() != IDStateGame.auction) return;
        waitingForSaverMenu = false;
        StartRoutine(TransitionAfterMenu());
    }

    private IEnumerator TransitionAfterMenu()
    {
        yield return new WaitSeconds(SaverMenuDelay);
        TransitionADS();
    }

    /// <summary>Shows the end-of-level interstitial when one is ready and goes on when it is gone; else goes on at once.</summary>
    public void TransitionADS()
    {
        if (transitionStarted || adService != null) return;
        var service = AdsMediation.Current;
        if (adsComponent != null && service != null && adsComponent.IsInterstitialReady())
        {
            adService = service;
            service.Interstitial.Hidden += OnHandleInterstitialHidden;
            // A failed show sends no hidden notice: it must not hold the level end.
            service.Interstitial.DisplayFailed += OnHandleInterstitialDisplayFailed;
            adsComponent.ShowInterstitial(AdsComponent.EndLevelInterstitial);
            return;
        }
        Transition();
    }

    private void OnHandleInterstitialHidden(string unit) => AfterAd(unit);

    private void OnHandleInterstitialDisplayFailed(string unit, AdError error) => AfterAd(unit);

    private void AfterAd(string unit)
    {
        if (adsComponent != null && unit != adsComponent.interstitialUnitId) return;
        StopWaitingForAd();
        Transition();
    }

    private void StopWaitingForAd()
    {
        if (adService == null) return;
        adService.Interstitial.Hidden -= OnHandleInterstitialHidden;
        adService.Interstitial.DisplayFailed -= OnHandleInterstitialDisplayFailed;
        adService = null;
    }

    /// <summary>Starts the delayed level end (once).</summary>
    public void Transition()
    {
        if (transitionStarted) return;
        transitionStarted = true;
        StartRoutine(DelayedTransition());
    }

    private IEnumerator DelayedTransition()
    {
        OnPreTransition?.Invoke();
        while (!TransitionPossible) yield return WaitEndOfFrame.Instance;
        gameManager?.Save();
        uiManager?.blackCircle?.ActivateBlackCircle();
        uiManager?.HideElements();
        if (avatarComponent != null)
        {
            avatarComponent.Disable();
            if (virtualCamera != null) virtualCamera.Enabled = true;
            avatarComponent.GameObject.SetActive(false);
        }
        else if (virtualCamera != null)
        {
            virtualCamera.Enabled = true;
        }
        truckComponent?.StartMovingToTarget();
        gameplayComponent?.CallVisibilityNavigationArrowAction(false);
        foreach (var child in childToDeactivate)
            if (child.IsAlive()) child.SetActive(false);
        levelManager?.FinishLevel();
    }
}
