using _GameData_.Scripts.Entities.Player;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.Entities.TriggerZones.Interfaces;

/// <summary>
/// A fixed place of the house that the player acts on by walking in. The plain zone reports the
/// player's entry and exit by tag. Zones with a list of their own override the listener operations,
/// so listeners land where that zone raises them.
/// </summary>
public abstract class BaseTriggerZone : Component
{
    [NonSerialized] private Action<bool>? triggerAction;

    /// <summary>True: the player came in; false: went out.</summary>
    public event Action<bool>? TriggerAction
    {
        add => AddTriggerActionListener(value);
        remove => RemoveTriggerActionListener(value);
    }

    /// <summary>The player is inside.</summary>
    public bool isTrigger { get; set; }

    protected virtual void AddTriggerActionListener(Action<bool>? listener) => triggerAction += listener;

    protected virtual void RemoveTriggerActionListener(Action<bool>? listener) => triggerAction -= listener;

    protected void RaiseBaseTriggerAction(bool state) => triggerAction?.Invoke(state);

    /// <summary>
    /// The player's body: tagged "Player" and moved by an enabled mover (not a parked avatar). A
    /// solid collider on a child of the body counts as the body; a trigger volume (the cleaner's
    /// suction field) does not, or a zone would fill from well outside its ring.
    /// </summary>
    public static bool IsPlayer(Collider other)
    {
        if (other.IsTrigger) return false;
        var body = other.AttachedRigidbody is { } rb ? rb.GameObject : other.GameObject;
        return body.CompareTag(Tags.Player) && body.GetComponent<BaseMovementComponent>() is { Enabled: true };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player) || isTrigger) return;
        isTrigger = true;
        RaiseBaseTriggerAction(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Player) || !isTrigger) return;
        isTrigger = false;
        RaiseBaseTriggerAction(false);
    }
}

/// <summary>
/// A zone with a ring on the floor that fills while the player stands in it; a full ring completes
/// the zone, leaving early empties it and reports the abort.
/// </summary>
public abstract class BaseCircleTriggerZone : BaseTriggerZone
{
    public ZoneController? zoneController;
    /// <summary>Seconds of a full fill from empty.</summary>
    public float duration = 1f;
    public Ease ease = Ease.Linear;
    [NonSerialized] protected Tween tweener;
    [NonSerialized] protected float fillAmount;
    [NonSerialized] private Action<bool>? fillCircleAction;

    public float FillAmount => fillAmount;

    /// <summary>Raised when a fill starts, with the fill's state.</summary>
    public event Action<bool>? FillCircleAction
    {
        add => AddFillCircleActionListener(value);
        remove => RemoveFillCircleActionListener(value);
    }

    protected virtual void AddFillCircleActionListener(Action<bool>? listener) => fillCircleAction += listener;

    protected virtual void RemoveFillCircleActionListener(Action<bool>? listener) => fillCircleAction -= listener;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || !IsPlayer(other) || isTrigger) return;
        // Inside before the fill starts: a fill of no length completes at once and must find the flag set.
        isTrigger = true;
        FillCircle(1f, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Enabled || !IsPlayer(other) || !isTrigger) return;
        tweener.Kill();
        Reset();
        Complete(false);
    }

    public virtual void FillCircle(float target, bool state)
    {
        fillCircleAction?.Invoke(state);
        tweener.Kill();
        float seconds = duration * Math.Min(Math.Abs(fillAmount - target), 1f);
        tweener = Tweens.To(() => fillAmount, v => fillAmount = v, target, seconds)
            .SetEase(ease)
            .SetLink(this)
            .OnUpdate(UpdateValue)
            .OnComplete(() =>
            {
                UpdateValue();
                HapticFeedback.Play(HapticType.Light);
                Complete(state);
            });
    }

    public void Reset()
    {
        zoneController?.ResetLine();
        fillAmount = 0f;
        isTrigger = false;
    }

    public void UpdateValue() => zoneController?.Fill(fillAmount);

    /// <summary>True when the ring filled up, false when the player left.</summary>
    public abstract void Complete(bool state);
}
