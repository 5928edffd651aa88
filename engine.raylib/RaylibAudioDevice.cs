using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine's voices through raylib. Without a sound card the device stays closed and
/// every call is skipped: the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> playing = new();

    public RaylibAudioDevice()
    {
        // Without a sound card the sound library explains its search in dozens of lines; the
        // program says it in one ("runs silent"), so both stay quiet while the device opens.
        using (QuietSoundLibrary.Open())
        {
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        IsReady = RL.IsAudioDeviceReady();
    }

    public bool IsReady { get; private set; }

    public void Sync(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, float> effectiveVolume)
    {
        if (!IsReady) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Finished) continue;
            if (!playing.TryGetValue(v.Id, out var sound))
            {
                sound = RL.LoadSoundAlias(BaseSound(v.Clip));
                playing[v.Id] = sound;
                RL.SetSoundVolume(sound, effectiveVolume(v));
                RL.SetSoundPitch(sound, v.Pitch);
                if (!v.Paused) RL.PlaySound(sound);
                continue;
            }
            RL.SetSoundVolume(sound, effectiveVolume(v));
            RL.SetSoundPitch(sound, v.Pitch);
            bool isPlaying = RL.IsSoundPlaying(sound);
            if (v.Paused && isPlaying) RL.PauseSound(sound);
            else if (!v.Paused && !isPlaying)
            {
                // Paused sounds resume; ended loops start over.
                if (v.Loop || v.Time < v.Clip.Length - 0.05f) RL.ResumeSound(sound);
                if (v.Loop && !RL.IsSoundPlaying(sound)) RL.PlaySound(sound);
            }
        }
    }

    public void Release(AudioVoice voice)
    {
        if (!playing.Remove(voice.Id, out var sound)) return;
        RL.StopSound(sound);
        RL.UnloadSoundAlias(sound);
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        int frames = clip.SamplesPerChannel;
        var data = (short*)RL.MemAlloc((uint)(clip.Samples.Length * sizeof(short)));
        for (int i = 0; i < clip.Samples.Length; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = (uint)clip.Channels, Data = data };
        s = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        clips[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var s in playing.Values) { RL.StopSound(s); RL.UnloadSoundAlias(s); }
        playing.Clear();
        foreach (var s in clips.Values) RL.UnloadSound(s);
        clips.Clear();
        RL.CloseAudioDevice();
        IsReady = false;
    }
}

/// <summary>Silences the ALSA library's error messages until disposed (then its own printer is back).</summary>
internal sealed unsafe class QuietSoundLibrary : IDisposable
{
    private readonly delegate* unmanaged<IntPtr, int> _setHandler;

    private QuietSoundLibrary(delegate* unmanaged<IntPtr, int> setHandler) => _setHandler = setHandler;

    public static IDisposable? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return null;
        var setHandler = (delegate* unmanaged<IntPtr, int>)set;
        setHandler((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        return new QuietSoundLibrary(setHandler);
    }

    // The library's handler takes more (variadic) arguments after these; they are left unread.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    public void Dispose() => _setHandler(IntPtr.Zero);
}
