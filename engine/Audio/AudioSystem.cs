namespace Engine;

/// <summary>
/// The host's sound: live voices, listener, effects and music volumes, music with fades. Time
/// runs on real time (sound does not slow down with the game).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> voices = new();
    private AudioVoice? music;
    private float listenerVolume = 1f;
    private Func<AudioVoice, float>? effectiveVolume;

    public IAudioDevice Device { get; set; } = NullAudioDevice.Instance;

    /// <summary>The audio of the current host.</summary>
    public static AudioSystem Current => (GameHost.Current ?? throw new InvalidOperationException("No host is running.")).GetSystem<AudioSystem>();

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The synthesised sounds of the game.</summary>
    public SoundBank Sounds { get; } = new();

    /// <summary>Global volume (0..1) of everything heard.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    public bool ListenerPaused { get; set; }
    public bool Muted { get; set; }
    public float EffectsVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.6f;

    public AudioVoice? Music => music;

    public AudioVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, AudioChannel channel = AudioChannel.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new AudioVoice(clip, Math.Clamp(volume, 0f, 1f), pitch <= 0 ? 1f : pitch, loop, channel);
        voices.Add(v);
        return v;
    }

    /// <summary>Starts a music track, fading the previous one out and this one in.</summary>
    public AudioVoice PlayMusic(AudioClip clip, float fadeSeconds = 1f, float volume = 1f)
    {
        if (music is { Finished: false } old)
        {
            if (old.Clip == clip) return old;
            old.FadeTo(0f, fadeSeconds, stopAtEnd: true);
        }
        var v = Play(clip, fadeSeconds > 0 ? 0f : volume, 1f, loop: true, AudioChannel.Music);
        if (fadeSeconds > 0) v.FadeTo(volume, fadeSeconds);
        music = v;
        return v;
    }

    public void StopMusic(float fadeSeconds = 1f)
    {
        music?.FadeTo(0f, fadeSeconds, stopAtEnd: true);
        music = null;
    }

    public void StopAll()
    {
        foreach (var v in voices) v.Finished = true;
    }

    public float EffectiveVolume(AudioVoice v)
    {
        if (Muted || ListenerPaused) return 0f;
        float channel = v.Channel == AudioChannel.Music ? MusicVolume : EffectsVolume;
        return Math.Clamp(v.Volume * channel * listenerVolume, 0f, 1f);
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.Finished && !v.Paused && !ListenerPaused)
            {
                v.Time += dt * v.Pitch;
                if (v.Time >= v.Clip.Length)
                {
                    if (v.Loop) v.Time = v.Clip.Length > 0 ? v.Time % v.Clip.Length : 0f;
                    else v.Finished = true;
                }
            }
            if (v.FadeTarget >= 0 && !v.Finished)
            {
                float step = v.FadeSpeed * dt;
                v.Volume = MathF.Abs(v.FadeTarget - v.Volume) <= step ? v.FadeTarget : v.Volume + MathF.Sign(v.FadeTarget - v.Volume) * step;
                if (v.Volume == v.FadeTarget)
                {
                    v.FadeTarget = -1f;
                    if (v.StopAfterFade) v.Finished = true;
                }
            }
        }
        // One delegate for the run: a method group would make a new one every frame.
        Device.Sync(voices, effectiveVolume ??= EffectiveVolume);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].Finished) continue;
            Device.Release(voices[i]);
            voices.RemoveAt(i);
        }
    }

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        // Effects of the old scene end with it; music carries over.
        foreach (var v in voices) if (v.Channel == AudioChannel.Effects && v.Loop) v.Finished = true;
    }
}

/// <summary>Global listener settings of the current host.</summary>
public static class AudioListener
{
    private static AudioSystem Sys => AudioSystem.Current;

    public static float Volume { get => Sys.ListenerVolume; set => Sys.ListenerVolume = value; }
    public static bool Pause { get => Sys.ListenerPaused; set => Sys.ListenerPaused = value; }
}
