using System.Collections;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>
/// The craft table: once the current demolition stage has reached its threshold, filling its ring
/// ends the stage and hands the player the next stage and its instrument.
/// </summary>
public class CraftTableZone : HubCircleTriggerZone
{
    public const float SoundDelay = 0.1f;

    public AudioSource? audioSourceChangeInstrument;
    [NonSerialized] public bool isPlay;
    [NonSerialized] private Routine? soundRoutine;

    protected override bool HidesInDecoration => true;

    protected override void Subscribe(GameplayComponent hub) => FillCircleAction += OnHandleFillCircle;

    protected override void Unsubscribe(GameplayComponent hub) => FillCircleAction -= OnHandleFillCircle;

    protected override void OnTriggerEnter(Collider other)
    {
        // Nothing to hand over until the stage may change.
        if (gameplayComponent?.data.IsCanChangeState != true) return;
        base.OnTriggerEnter(other);
    }

    private void OnHandleFillCircle(bool state)
    {
        if (state)
        {
            StopPendingSound();
            soundRoutine = StartRoutine(PlaySoundLater());
            return;
        }
        StopSound();
    }

    private void StopPendingSound()
    {
        if (soundRoutine != null) StopRoutine(soundRoutine);
        soundRoutine = null;
    }

    private void StopSound()
    {
        if (!isPlay) return;
        audioSourceChangeInstrument?.Stop();
        isPlay = false;
    }

    private IEnumerator PlaySoundLater()
    {
        yield return new WaitSeconds(SoundDelay);
        soundRoutine = null;
        isPlay = true;
        audioSourceChangeInstrument?.Play();
    }

    public override void Complete(bool state)
    {
        if (state) TryToActivateNewInstrument();
        else
        {
            // Leaving early aborts the fill, and the fill's sound with it (a leave raises no fill of its own).
            StopPendingSound();
            StopSound();
        }
        RaiseBaseTriggerAction(state);
        HapticFeedback.Play(HapticType.Medium);
    }

    /// <summary>Ends the current stage when it may change; the player has to come in again for the next one.</summary>
    public void TryToActivateNewInstrument()
    {
        if (gameplayComponent?.data.IsCanChangeState != true) return;
        Reset();
        isTrigger = false;
        gameplayComponent.NextGameState();
    }
}
