/*
 * Listens to the hub's stage changes while enabled and turns each into a track change. The handler
 * picks a clip from the stage kind and the hub's current stage item, then starts a routine that
 * fades the old track out, waits, and starts the new one.
 */
using System.Collections;
using _GameData_.Scripts.ScriptableObjects.Items;
using Common;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities;

/// <summary>Background music that follows the phase of the house: demolition, decoration, auction.</summary>
public class MusicComponent : Component
{
    public const float fadeOff = 1f;
    public const float fadeOn = 1f;

    [Inject] public GameplayComponent? gameplayComponent;
    public AudioClip? auctionMusic;
    public AudioClip? demolishMusic;
    public AudioClip? decorationMusic;

    [NonSerialized] private AudioClip? track;
    [NonSerialized] private Routine? change;
    private Action<IDStateGame>? _onChange;

    public AudioClip? Track => track;

    protected override void OnEnable()
    {
        _onChange ??= OnHandleChangeGameState;
        if (gameplayComponent != null) gameplayComponent.ChangeGameState += _onChange;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null) gameplayComponent.ChangeGameState -= _onChange;
    }

    public void OnHandleChangeGameState(IDStateGame kind)
    {
        var hub = gameplayComponent ?? throw new InvalidOperationException("The music has no level hub.");
        var chosen = kind == IDStateGame.auction
            ? auctionMusic
            : hub.GetCurrentGameStateItem().SubState == SubGameState.decoration ? decorationMusic : demolishMusic;
        // A change that comes while the last one still fades replaces it, so only one track ends up playing.
        change?.Stop();
        change = StartRoutine(ChangeTrack(fadeOff, chosen));
    }

    private IEnumerator ChangeTrack(float delay, AudioClip? chosen)
    {
        var audio = AudioSystem.Current;
        // Until the wait ends, track still names the old clip, so a change that interrupts this
        // one asks for the fade-out again and waits the full delay.
        if (track != null) audio.StopMusic(delay);
        yield return Waiters.Wait(delay);
        track = chosen;
        // With no clip set for the phase, the music stays silent and track is null, so the next
        // change skips the fade-out.
        if (chosen != null) audio.PlayMusic(chosen, fadeOn);
    }
}
