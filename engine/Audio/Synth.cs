/*
 * Computes sample arrays by arithmetic and wraps them as mono clips at one fixed rate. Tone and
 * Melody let Write run an oscillator over a span of the array, while Noise filters random values
 * in its own loop. Both ways shape loudness with Envelope. Random values come from fixed or passed
 * seeds, so repeated calls with the same arguments give the same sound.
 */
namespace Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Sounds made from code at start-up (the game ships no sound files).</summary>
public static class Synth
{
    public const int Rate = 22050;

    /// <summary>A note from <paramref name="startHz"/> gliding to <paramref name="endHz"/>, with a short attack and a decay.</summary>
    public static AudioClip Tone(string name, float startHz, float endHz, float seconds, Waveform wave = Waveform.Sine,
        float volume = 0.5f, float attack = 0.005f, float release = 0.1f, int seed = 1)
    {
        // At least one sample, even for zero seconds; 1 second gives 22050.
        int n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        Write(s, 0, n, startHz, endHz, wave, volume, attack, release, new Random(seed));
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A burst of filtered noise: thuds, cracks, whooshes.</summary>
    public static AudioClip Noise(string name, float seconds, float smoothing = 0.5f, float volume = 0.5f, float release = 0.15f, int seed = 7)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        var rng = new Random(seed);
        float last = 0f, a = Math.Clamp(smoothing, 0f, 0.99f);
        for (int i = 0; i < n; i++)
        {
            // A low-pass filter: each value keeps the share a of the previous one and takes the
            // rest from fresh noise, so higher smoothing sounds duller.
            last = last * a + (float)(rng.NextDouble() * 2 - 1) * (1 - a);
            // Smoothing also makes the noise quieter, so the gain 1 / (1 - a) makes up for it,
            // capped at 5: smoothing 0.6 gives 2.5, 0.93 gives 5.
            s[i] = last * volume * Envelope(i, n, 0.002f, release) * (1f / MathF.Max(0.2f, 1 - a));
        }
        // The gain above can push peaks past the [-1, 1] range of a clip.
        Clamp(s);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Notes in sequence (Hz; 0 is a rest), each <paramref name="noteSeconds"/> long: jingles and music loops.</summary>
    public static AudioClip Melody(string name, float[] notesHz, float noteSeconds, Waveform wave = Waveform.Triangle, float volume = 0.3f, float[]? bassHz = null)
    {
        int per = Math.Max(1, (int)(noteSeconds * Rate));
        // Starts silent, so rests need no writing; an empty tune still gives one note length of
        // silence.
        var s = new float[per * Math.Max(1, notesHz.Length)];
        var rng = new Random(3);
        for (int i = 0; i < notesHz.Length; i++)
        {
            if (notesHz[i] > 0) Write(s, i * per, per, notesHz[i], notesHz[i], wave, volume, 0.01f, noteSeconds * 0.5f, rng);
            // The bass has its own length and wraps round: 8 entries under 16 notes play twice. It
            // must be added, since the melody already fills the same span.
            if (bassHz is { Length: > 0 } bass && bass[i % bass.Length] > 0)
                Write(s, i * per, per, bass[i % bass.Length], bass[i % bass.Length], Waveform.Sine, volume * 0.6f, 0.01f, noteSeconds * 0.3f, rng, add: true);
        }
        Clamp(s);
        return new AudioClip(name, s, Rate);
    }

    private static void Write(float[] s, int start, int n, float f0, float f1, Waveform wave, float volume, float attack, float release, Random rng, bool add = false)
    {
        double phase = 0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)n;
            float f = f0 + (f1 - f0) * t;
            // Phase is summed in cycles sample by sample, so a gliding pitch bends the wave
            // without jumps. At 441 Hz each sample adds 0.02 of a cycle.
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Noise => (float)(rng.NextDouble() * 2 - 1),
                _ => MathF.Sin(p * MathF.Tau),
            };
            v *= volume * Envelope(i, n, attack, release);
            if (add) s[start + i] += v;
            else s[start + i] = v;
        }
    }

    private static float Envelope(int i, int n, float attack, float release)
    {
        float t = i / (float)Rate, left = (n - i) / (float)Rate;
        // Zero attack or release means full level at that end, which loops need so that the volume
        // doesn't dip where they join. Otherwise the level ramps linearly: with a release of 0.1
        // s, 0.05 s before the end gives 0.5.
        float a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0 ? Math.Min(1f, left / release) : 1f;
        return a * r;
    }

    private static void Clamp(float[] s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
    }
}
