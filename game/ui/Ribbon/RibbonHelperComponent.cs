/*
 * Turns game state changes into step announcements. OnChangeGameState picks the step, and Announce
 * reports it to analytics and starts PlayRibbon, which sets off the ribbon, the sound and the
 * haptics. From then on the component listens for the ribbon's end, and its handler switches the
 * ribbon object off. Three flags on this instance hold back a phase that was already announced.
 */
using System.Collections;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace Game.Scripts.UI;

/// <summary>
/// Announces a house's steps: the ribbon and "location_upgrade" when a phase is first entered in this
/// scene (demolition, renovation, decoration furniture) and at every entry of the auction.
/// </summary>
public class RibbonHelperComponent : Component
{
    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public AnalyticsComponent? analyticsComponent;
    public RibbonController? ribbonController;
    public SoundEffect? sfxChangeStage;
    public bool isWasStepRibbonDemolish;
    public bool isWasStepRibbonDecoring;
    public bool isWasStepRibbonRenovation;

    protected override void OnEnable()
    {
        if (gameplayComponent != null) gameplayComponent.ChangeGameState += OnChangeGameState;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null) gameplayComponent.ChangeGameState -= OnChangeGameState;
    }

    private void OnChangeGameState(IDStateGame id)
    {
        if (id == IDStateGame.auction)
        {
            Announce(StepRibbonConfig.StepType.Auction);
            return;
        }
        var stage = gameplayComponent!.GetCurrentGameStateItem();
        // Furniture is kept out of this test so that it reaches the Decoration branch below. Once
        // Renovation is announced, further non-furniture decoration states fail all three tests
        // and do nothing.
        if (stage.SubState == SubGameState.decoration && id != IDStateGame.decorationFurniture && !isWasStepRibbonRenovation)
        {
            isWasStepRibbonRenovation = true;
            Announce(StepRibbonConfig.StepType.Renovation);
        }
        else if (id == IDStateGame.decorationFurniture && !isWasStepRibbonDecoring)
        {
            isWasStepRibbonDecoring = true;
            Announce(StepRibbonConfig.StepType.Decoration);
        }
        else if (stage.SubState == SubGameState.demolish && !isWasStepRibbonDemolish)
        {
            isWasStepRibbonDemolish = true;
            Announce(StepRibbonConfig.StepType.Demolishing);
        }
    }

    private void Announce(StepRibbonConfig.StepType step)
    {
        // Analytics counts steps from one: a step with enum value 0 is sent as 1.
        analyticsComponent?.LocationUpgrade((int)step + 1, AnalyticsComponent.StepName(step));
        StartRoutine(PlayRibbon(step));
    }

    // Two frame ends: the stage's own interface changes settle before the ribbon covers them.
    private IEnumerator PlayRibbon(StepRibbonConfig.StepType step)
    {
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        var ribbon = ribbonController;
        if (!ribbon.IsAlive()) yield break;
        ribbon!.GameObject.SetActive(true);
        ribbon.AnimateRibbonState(step);
        sfxChangeStage?.Play();
        HapticFeedback.Play(HapticType.Rigid);
        // A run cut off by a new one raises no end, so its subscription stays. The next end then
        // calls the handler once per subscription, and each call removes one.
        ribbon.OnDissapear += OnDissapear;
    }

    private void OnDissapear()
    {
        if (!ribbonController.IsAlive()) return;
        ribbonController!.OnDissapear -= OnDissapear;
        ribbonController.GameObject.SetActive(false);
    }
}
