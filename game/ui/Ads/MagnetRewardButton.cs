/*
 * Runs the magnet's offer on the inherited cool-down cycle, with a special first offer on tutorial
 * levels. Awake prepares private timings and the tutorial flags. While showMagnetCase is false,
 * IsReady refuses on a tutorial level; a full tank or a change to state 1 lifts that hold.
 * Clicking grants the free magnet directly or goes through an advertisement, and ReceiveReward
 * ends the tutorial, starts the magnet through the gameplay hub and restarts the cycle.
 */
using _GameData_.Scripts.Core;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Extensions;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace _GameData_.Scripts.UI.Ads;

/// <summary>
/// The side offer of the magnet, which pulls every loose bit of trash to the dump, during the trash
/// stage while enough trash lies about. On a magnet-tutorial level the first one waits for a full
/// tank and stays until it is used.
/// </summary>
public class MagnetRewardButton : SideRewardButton
{
    /// <summary>How long the tutorial's offer stays: as good as for ever.</summary>
    public const float TutorialStay = 2147483648f;

    [Inject(Optional = true)] public VacuumCleaner? vacuumCleaner;
    public int minAmountTrashOnSceneToAppearMagnet = 10;
    public GameObject? iconPlay;
    public bool showMagnetCase;
    public bool isTutorialTimer;
    /// <summary>
    /// Cleared by the first full tank that opens the offer, whereas isTutorialTimer lasts until the
    /// reward is received.
    /// </summary>
    public bool isFullTutorialTrigger;
    /// <summary>
    /// Kept apart from the public field so that the handler is removed from the same cleaner it was
    /// added to, even if that field changes.
    /// </summary>
    [NonSerialized] private VacuumCleaner? listenedCleaner;

    private ADSButton Shared => gameManager?.gameSettings?.MagnetSettings ?? new ADSButton();

    protected override void Awake()
    {
        base.Awake();
        var shared = Shared;
        // Copied field by field because the tutorial overwrites the stay time below; writing to
        // the shared object would change the game settings themselves.
        settings = new ADSButton
        {
            durationCoolDownFirstShow = shared.durationCoolDownFirstShow,
            durationDefaultCoolDown = shared.durationDefaultCoolDown,
            durationInActivateState = shared.durationInActivateState,
        };
        var level = Level;
        if (level is { IsAvailableMagnet: false })
        {
            GameObject.SetActive(false);
            return;
        }
        bool taken = MementoSystem.Load(SaveKeys.keyTutorialMagnet, 0) > 0;
        // The free first magnet was taken in an earlier run.
        if (taken && gameManager != null) gameManager.IsWasFreeMagnet = true;
        if (level is { IsMagnetTutorial: true } && !taken)
        {
            // At 2147483648 seconds, about 68 years, the ring hardly moves and its completion does
            // not slide the panel out.
            settings.durationInActivateState = TutorialStay;
            isTutorialTimer = isFullTutorialTrigger = true;
            iconPlay?.SetActive(false);
        }
        else
        {
            showMagnetCase = true;
        }
    }

    protected override void Subscribe(GameplayComponent hub)
    {
        if (vacuumCleaner == null) return;
        listenedCleaner = vacuumCleaner;
        listenedCleaner.FullCapacityAction += OnHandleFullCapacity;
    }

    protected override void Unsubscribe(GameplayComponent hub)
    {
        if (listenedCleaner != null) listenedCleaner.FullCapacityAction -= OnHandleFullCapacity;
        listenedCleaner = null;
    }

    public override bool IsReady()
    {
        if (!IsRewardReady || gameplayComponent == null || IsMenuOpen) return false;
        if (gameplayComponent.AmountTrashOnScene() < minAmountTrashOnSceneToAppearMagnet) return false;
        if (gameplayComponent.GetCurrentState() != IDStateGame.collectionTrash) return false;
        return !(Level is { IsMagnetTutorial: true } && !showMagnetCase);
    }

    protected override void OnHandleChangeGameState(IDStateGame state)
    {
        base.OnHandleChangeGameState(state);
        // In state 1 the full-tank handler does nothing, so the hold is lifted here and the
        // polling cool-down opens the panel once IsReady passes.
        if (isTutorialTimer && gameplayComponent?.data.currentState == 1) showMagnetCase = true;
    }

    private void OnHandleFullCapacity(bool full)
    {
        if (!full || !isFullTutorialTrigger || !Enabled || gameplayComponent == null || gameplayComponent.data.currentState == 1) return;
        // The pending cool-down must end first, or it could call Enable a second time. Enable is
        // then called directly, without the IsReady checks for trash count and advertisement.
        StopAllRoutines();
        Enable();
        isFullTutorialTrigger = false;
        showMagnetCase = true;
    }

    public override void ClickButton()
    {
        if (Level is { FreeMagnet: true } && gameManager is { IsWasFreeMagnet: false })
        {
            gameManager.TakeFreeMagnet();
            ReceiveReward();
            return;
        }
        base.ClickButton();
    }

    protected override void ReceiveReward()
    {
        if (isTutorialTimer)
        {
            // The tutorial is done: a restart shows the plain offer.
            MementoSystem.Save(SaveKeys.keyTutorialMagnet, 1);
            iconPlay?.SetActive(true);
            // Must precede RestartCycle, which reads the next cool-down from settings.
            settings = Shared;
            showMagnetCase = false;
            isTutorialTimer = false;
        }
        if (rewardItem != null) analyticsComponent?.ReceiveReward(rewardItem.id, StepRibbonConfig.StepType.Demolishing);
        gameplayComponent?.CallActivateMagnetAction(true);
        RestartCycle();
    }
}
