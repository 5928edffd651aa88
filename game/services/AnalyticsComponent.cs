using Engine;

namespace Game.Scripts.Core;

/// <summary>The game's road to the analytics service.</summary>
public class AnalyticsComponent : Component
{
    public virtual void LoadingEnd() { }

    /// <summary>A house starts; <paramref name="level"/> is the number shown to the player.</summary>
    public virtual void LevelStart(int level) { }

    /// <summary>A rewarded advertisement paid out, in the given step of the house.</summary>
    public virtual void ReceiveReward(string rewardItemId, StepRibbonConfig.StepType stepType) { }
}
