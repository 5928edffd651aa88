/*
 * Keeps the settings of one sound and a handle to the voice it last started through the audio
 * system. Play passes the settings to a new voice, and the Volume, Pitch and Loop setters also
 * pass changes on to it while it is held. Stop drops the handle, after which the settings wait for
 * the next Play.
 */
namespace Engine;

/// <summary>Plays a clip from an object; its voice ends when the component is disabled.</summary>
public sealed class AudioSource : Component
{
    private AudioVoice? voice;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    public AudioClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (voice is not null) voice.Volume = Mute ? 0 : volume; }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = value; if (voice is not null) voice.Pitch = value; }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (voice is not null) voice.Loop = value; }
    }

    public bool IsPlaying => voice is { IsPlaying: true };
    public float Time => voice?.Time ?? 0f;

    public void Play()
    {
        // Ends the old voice first, so even with no clip set a call to Play silences the source.
        Stop();
        if (Clip is null) return;
        voice = Sys.Play(Clip, Mute ? 0 : volume, pitch, loop);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    public void Pause() { if (voice is not null) voice.Paused = true; }
    public void UnPause() { if (voice is not null) voice.Paused = false; }

    /// <summary>Plays a clip over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // The voice is not kept, so Stop, Pause and later volume changes don't reach it.
        Sys.Play(clip, Mute ? 0 : volume * volumeScale, pitch);
    }

    private AudioSystem Sys => Host?.GetSystem<AudioSystem>() ?? AudioSystem.Current;

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
