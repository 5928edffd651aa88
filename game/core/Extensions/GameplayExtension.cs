using _GameData_.Scripts.ScriptableObjects.Items;

namespace Game.Scripts.Core.Extensions;

public static class GameplayExtension
{
    /// <summary>Reports a granted rewarded advertisement once, with the step of the current stage.</summary>
    public static void RewardReceiveEvent(this GameplayComponent hub, RewardItem reward, AnalyticsComponent analytics) =>
        analytics.ReceiveReward(reward.id, CurrentStep(hub));

    /// <summary>
    /// The step of the current stage (the bulldozer run counts with its own item's phase). Decoration
    /// furniture is the decoration step whatever phase its stage is marked with.
    /// </summary>
    public static StepRibbonConfig.StepType CurrentStep(this GameplayComponent hub)
    {
        var kind = hub.GetCurrentState();
        if (kind == IDStateGame.auction) return StepRibbonConfig.StepType.Auction;
        if (kind == IDStateGame.decorationFurniture) return StepRibbonConfig.StepType.Decoration;
        return hub.GetCurrentGameStateItem().SubState == SubGameState.decoration
            ? StepRibbonConfig.StepType.Renovation
            : StepRibbonConfig.StepType.Demolishing;
    }
}
