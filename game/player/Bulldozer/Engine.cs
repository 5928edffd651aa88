using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Player.Bulldozer;

/// <summary>
/// The looping engine sound of a mover: quiet while it stands, up to the moving volume on the first
/// non-zero speed, and back down only when it reports exactly 0.
/// </summary>
public sealed class Engine : IEnabledComponent, IDisposable
{
    public enum VolumeState { low = 0, higth = 1 }

    private const float FadeSeconds = 0.5f;

    private readonly SoundEffect sfxEngineItem;
    private readonly BaseMovementComponent mover;
    private readonly System.Numerics.Vector2 volumeSettings;
    private bool isPlayEngine;
    private AudioVoice? audioSourcePlayTrack;
    private VolumeState currentVolumeState = VolumeState.low;

    public Engine(SoundEffect sound, BaseMovementComponent mover, float idleVolume, float movingVolume)
    {
        sfxEngineItem = sound;
        this.mover = mover;
        volumeSettings = new System.Numerics.Vector2(idleVolume, movingVolume);
        mover.UpdateSpeed += OnHandleSpeed;
    }

    public bool IsPlaying => isPlayEngine;
    public VolumeState State => currentVolumeState;
    public AudioVoice? Voice => audioSourcePlayTrack;

    public void Enable()
    {
        if (isPlayEngine) return;
        isPlayEngine = true;
        // A new loop starts quiet; a state left "up" from the last drive would never fade it up again.
        currentVolumeState = VolumeState.low;
        audioSourcePlayTrack = sfxEngineItem.PlayLoop(0, volumeSettings.X);
    }

    public void Disable()
    {
        isPlayEngine = false;
        if (audioSourcePlayTrack == null) return;
        audioSourcePlayTrack.Stop();
        audioSourcePlayTrack = null;
    }

    public void OnHandleSpeed(float speed)
    {
        if (audioSourcePlayTrack == null) return;
        if (speed > 0f && currentVolumeState == VolumeState.low)
        {
            currentVolumeState = VolumeState.higth;
            audioSourcePlayTrack.FadeTo(volumeSettings.Y, FadeSeconds);
        }
        else if (speed == 0f && currentVolumeState == VolumeState.higth)
        {
            currentVolumeState = VolumeState.low;
            audioSourcePlayTrack.FadeTo(volumeSettings.X, FadeSeconds);
        }
    }

    /// <summary>Stops the loop and lets go of the mover when the mover is destroyed.</summary>
    public void Dispose()
    {
        Disable();
        mover.UpdateSpeed -= OnHandleSpeed;
    }
}
