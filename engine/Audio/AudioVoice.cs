namespace Engine;

/// <summary>One sound playing (or paused). Volume changes and fades take effect on the next frame.</summary>
public sealed class AudioVoice
{
    private static int nextId;

    internal AudioVoice(AudioClip clip, float volume, float pitch, bool loop, AudioChannel channel)
    {
        Id = Interlocked.Increment(ref nextId);
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        Channel = channel;
    }

    public int Id { get; }
    public AudioClip Clip { get; }
    public AudioChannel Channel { get; }
    public float Volume { get; set; }
    public float Pitch { get; set; }
    public bool Loop { get; set; }
    public bool Paused { get; set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    public bool IsPlaying => !Finished && !Paused;
    public bool Finished { get; internal set; }

    internal float FadeTarget = -1f;
    internal float FadeSpeed;
    internal bool StopAfterFade;

    /// <summary>Moves the volume to <paramref name="target"/> over <paramref name="seconds"/> of real time.</summary>
    public void FadeTo(float target, float seconds, bool stopAtEnd = false)
    {
        if (seconds <= 0)
        {
            Volume = target;
            FadeTarget = -1f;
            if (stopAtEnd) Finished = true;
            return;
        }
        FadeTarget = Math.Clamp(target, 0f, 1f);
        FadeSpeed = MathF.Abs(FadeTarget - Volume) / seconds;
        StopAfterFade = stopAtEnd;
    }

    public void Stop() => Finished = true;
}

public enum AudioChannel { Effects, Music }

/// <summary>What plays the voices: the window backend's audio, or nothing.</summary>
public interface IAudioDevice
{
    /// <summary>False without a sound card: everything still runs, silently.</summary>
    bool IsReady { get; }

    /// <summary>Called once a frame with every live voice and the volume each should have now.</summary>
    void Sync(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, float> effectiveVolume);

    void Release(AudioVoice voice);
}

public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();
    public bool IsReady => false;
    public void Sync(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, float> effectiveVolume) { }
    public void Release(AudioVoice voice) { }
}
