/*
 * Adds the bulldozer's own conditions to the offer cycle inherited from SideRewardButton. Awake
 * chooses the timings and decides whether a tutorial level must hold the offer back. The inherited
 * cool-down then polls IsReady and slides the panel in once it passes. A click either takes the
 * free run at once or requests an advertisement, and both routes end in ReceiveReward, which here
 * only restarts the cycle.
 */
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.Core;
using Engine;
using Game.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;

namespace _GameData_.Scripts.UI.Ads;

/// <summary>
/// The side offer of a timed bulldozer run, during demolition while something is left to knock down.
/// The run itself is granted by the car pad, which listens for the same reward.
/// </summary>
public class BulldozerRewardButton : SideRewardButton
{
    /// <summary>The bulldozer tutorial was done; it also marks the free bulldozer as used.</summary>
    public const string keyTutorialBulldozer = "bulldozer_tutorial";

    public CarTriggerZone? carTriggerZone;
    public string nameLastReward = "";
    public bool showButtonCaseInTutorial = true;

    private static readonly IDStateGame[] DemolishKinds = { IDStateGame.demolishFurniture, IDStateGame.demolishFloor, IDStateGame.demolishWall };

    protected override void Awake()
    {
        base.Awake();
        settings = gameManager?.gameSettings?.BulldozerADSSettings ?? settings;
        var level = Level;
        if (level is { IsAvailableBulldozer: false })
        {
            GameObject.SetActive(false);
            return;
        }
        if (gameManager == null) return;
        // A saved value above zero means the free run is spent, so the flag survives a restart of
        // the game.
        gameManager.IsWasFreeBulldozer = MementoSystem.Load(keyTutorialBulldozer, 0) > 0;
        if (level is { IsBulldozerTutorial: true } && !gameManager.IsWasFreeBulldozer)
        {
            showButtonCaseInTutorial = false;
        }
        else
        {
            // Outside an unfinished tutorial the free run counts as used, which closes the free
            // branch of ClickButton.
            gameManager.IsWasFreeBulldozer = true;
            showButtonCaseInTutorial = true;
        }
    }

    protected override void Subscribe(GameplayComponent hub) => hub.StartBulldozerTimer += OnHandleBulldozerTimer;

    protected override void Unsubscribe(GameplayComponent hub) => hub.StartBulldozerTimer -= OnHandleBulldozerTimer;

    /// <summary>
    /// The argument is ignored: any bulldozer timer event, start or stop, lifts the tutorial hold.
    /// </summary>
    private void OnHandleBulldozerTimer(bool start) => showButtonCaseInTutorial = true;

    public override bool IsReady()
    {
        if (!IsRewardReady || IsMenuOpen || gameplayComponent == null) return false;
        var state = gameplayComponent.GetCurrentState();
        if (state is IDStateGame.collectionTrash or IDStateGame.bulldozer) return false;
        var left = gameplayComponent.data.demolishInteractableByState;
        // One kind with pieces left is enough, and a kind absent from the dictionary counts as
        // none: floor 3 and furniture 0 passes.
        if (!DemolishKinds.Any(k => left.TryGetValue(k, out int n) && n > 0)) return false;
        return !(Level is { IsBulldozerTutorial: true } && !showButtonCaseInTutorial);
    }

    protected override void AdViewInteraction()
    {
        nameLastReward = rewardItem?.id ?? "";
        analyticsComponent?.AdViewInteraction(nameLastReward);
    }

    public override void ClickButton()
    {
        if (Level is { FreeBulldozer: true } && gameManager is { IsWasFreeBulldozer: false })
        {
            // No advertisement plays here, so no reward event reaches the car pad; it has to be
            // called directly below.
            gameManager.TakeFreeBulldozer();
            ReceiveReward();
            if (!carTriggerZone.IsAlive()) carTriggerZone = FindObjectOfType<CarTriggerZone>(true);
            carTriggerZone?.ReceiveReward();
            return;
        }
        if (rewardItem != null && IsRewardReady) adsComponent!.ShowReward(rewardItem, nameLastReward);
    }

    protected override void ReceiveReward() => RestartCycle();
}
