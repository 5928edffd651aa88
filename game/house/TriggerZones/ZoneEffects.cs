/*
 * Holds two visual effects that follow the TriggerAction of the BaseTriggerZone on the same
 * object. Both fetch the zone in Awake, listen from OnEnable to OnDisable and stay idle without a
 * zone. The spin is a routine steered by a flag, the scaling a tween restarted on each notice.
 */
using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using Engine;

namespace _GameData_.Scripts.Entities.TriggerZones.Effects;

/// <summary>Spins a zone's circle while the zone reports the player inside.</summary>
public class RotateAnimZoneComponent : Component
{
    public Transform? circle;
    /// <summary>Degrees per second.</summary>
    public float angle = 5f;
    [NonSerialized] private bool isRotate;
    [NonSerialized] private BaseTriggerZone? baseTriggerZone;
    [NonSerialized] private Routine? routine;

    public bool IsRotate => isRotate;

    protected override void Awake() => baseTriggerZone = GetComponent<BaseTriggerZone>();

    protected override void OnEnable()
    {
        if (baseTriggerZone != null) baseTriggerZone.TriggerAction += OnTrigger;
    }

    protected override void OnDisable()
    {
        if (baseTriggerZone != null) baseTriggerZone.TriggerAction -= OnTrigger;
        // No exit notice arrives after unsubscribing, so the flag is cleared here to end Spin.
        isRotate = false;
    }

    private void OnTrigger(bool state)
    {
        isRotate = state;
        // Leaving and coming back before Spin has seen the flag keeps the running routine; a
        // second one would double the speed.
        if (state && routine is not { IsRunning: true }) routine = StartRoutine(Spin());
    }

    private IEnumerator Spin()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            if (!isRotate) yield break;
            if (circle != null) circle.Rotate(new Vector3(0f, 0f, angle * Time.DeltaTime));
        }
    }
}

/// <summary>Grows a zone's circle while the zone reports the player inside.</summary>
public class ScaleAnimZoneComponent : Component
{
    public Transform? circle;
    public Ease ease = Ease.Linear;
    public float scaleUp = 0.27f;
    public float durationUp = 0.25f;
    public float scaleDown = 0.22f;
    public float durationDown = 0.25f;
    [NonSerialized] private BaseTriggerZone? baseTriggerZone;

    protected override void Awake() => baseTriggerZone = GetComponent<BaseTriggerZone>();

    protected override void OnEnable()
    {
        if (baseTriggerZone != null) baseTriggerZone.TriggerAction += OnTrigger;
    }

    protected override void OnDisable()
    {
        if (baseTriggerZone != null) baseTriggerZone.TriggerAction -= OnTrigger;
    }

    private void OnTrigger(bool state)
    {
        if (circle == null) return;
        // A quick exit would otherwise leave a growing and a shrinking tween fighting over the
        // scale. Both sizes are absolute, by default 0.27 inside and 0.22 outside.
        circle.KillTweens();
        circle.TweenScale(state ? scaleUp : scaleDown, state ? durationUp : durationDown).SetEase(ease).SetLink(this);
    }
}
