using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// The walking character. So far it carries what the level hub asks of it: taking and giving up
/// control, the stage's instrument and the hop onto and off the vacuum cleaner.
/// </summary>
public class AvatarComponent : BaseMovementComponent, IEnabledComponent
{
    /// <summary>The instrument of the current stage, none between stages that have one.</summary>
    public InstrumentItem? CurrentInstrument { get; protected set; }

    /// <summary>The avatar rides the vacuum cleaner.</summary>
    public bool IsOnVC { get; protected set; }

    public virtual void Enable()
    {
        BlockerMovement = false;
        Enabled = true;
    }

    public virtual void Disable()
    {
        CurrentInstrument = null;
        Enabled = false;
    }

    public virtual void ActivateInstrument(InstrumentItem item) => CurrentInstrument = item;

    /// <summary>Onto the vacuum cleaner: parented to it at the stand point.</summary>
    public virtual void JumpOnVC(Transform parentVacuumCleaner, Vector3 positionForAvatar, Action jumpCompleteCallback)
    {
        Transform.SetParent(parentVacuumCleaner);
        Transform.Position = positionForAvatar;
        IsOnVC = true;
        jumpCompleteCallback();
    }

    public virtual void JumpOnGround(Vector3 positionForAvatar, Action jumpCompleteCallback)
    {
        Transform.Position = positionForAvatar;
        IsOnVC = false;
        jumpCompleteCallback();
    }
}
