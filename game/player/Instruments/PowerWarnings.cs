using System.Collections;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Items.Interfaces;

/// <summary>
/// The need-more-power hint of an instrument that is too weak: on at the first weak strike, off
/// 1.5 s of real time after the last one, checked every 0.1 s of game time (the instruments) or every
/// frame (the suction field).
/// </summary>
public sealed class PowerWarnings
{
    public const float HoldSeconds = 1.5f;

    private readonly Component owner;
    private readonly WaitSeconds? Poll;
    private float lastTimeCallNeedMorePower;
    private float lastTimeFlash;

    public PowerWarnings(Component owner, float pollSeconds = 0.1f)
    {
        this.owner = owner;
        Poll = pollSeconds > 0f ? new WaitSeconds(pollSeconds) : null;
    }

    public bool IsFlash { get; private set; }
    public bool IsNeedPower { get; private set; }
    public bool IsWarning { get; set; }

    public void StampNeedPower() => lastTimeCallNeedMorePower = Time.UnscaledTime;
    public void StampFlash() => lastTimeFlash = Time.UnscaledTime;

    public void NeedPower(GameplayComponent? hub)
    {
        if (IsNeedPower) return;
        hub?.CallNeedMorePowerAction(true);
        IsNeedPower = true;
        owner.StartRoutine(HoldThen(() => lastTimeCallNeedMorePower, () =>
        {
            IsNeedPower = false;
            hub?.CallNeedMorePowerAction(false);
        }));
    }

    /// <summary>Starts the blink; with <paramref name="endOnItsOwn"/> it ends 1.5 s after the last stamp, otherwise the caller ends it.</summary>
    public bool StartFlash(IReadOnlyList<MeshRenderer> renderers, bool endOnItsOwn)
    {
        if (IsFlash) return false;
        IsFlash = true;
        UpgradeBounce.SetBlink(renderers, true);
        if (endOnItsOwn) owner.StartRoutine(HoldThen(() => lastTimeFlash, () => EndFlash(renderers)));
        return true;
    }

    public void EndFlash(IReadOnlyList<MeshRenderer> renderers)
    {
        UpgradeBounce.SetBlink(renderers, false);
        IsFlash = false;
    }

    /// <summary>The routines stopped with their owner: nothing is left on.</summary>
    public void Reset(GameplayComponent? hub, IReadOnlyList<MeshRenderer> renderers)
    {
        if (IsNeedPower) hub?.CallNeedMorePowerAction(false);
        IsNeedPower = false;
        if (IsFlash) EndFlash(renderers);
    }

    private IEnumerator HoldThen(Func<float> since, Action end)
    {
        while (Time.UnscaledTime - since() <= HoldSeconds) yield return Poll;
        end();
    }
}
