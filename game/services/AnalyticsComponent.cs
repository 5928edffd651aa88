using Engine;

namespace Game.Scripts.Core;

/// <summary>The game's road to the analytics service.</summary>
public class AnalyticsComponent : Component
{
    public virtual void LoadingEnd() { }

    /// <summary>A house starts; <paramref name="level"/> is the number shown to the player.</summary>
    public virtual void LevelStart(int level) { }
}
