namespace Engine;

/// <summary>
/// The game's sounds, made from code at start-up: short effects (hits, crashes, coins, clicks),
/// engine and vacuum loops, and a music loop per mood. Clips are made on first request and kept.
/// </summary>
public sealed class SoundBank
{
    public const string Pop = "pop", Thud = "thud", Crack = "crack", Crash = "crash", Coin = "coin",
        Whoosh = "whoosh", Click = "click", Success = "success", Engine = "engine", Vacuum = "vacuum",
        MusicWork = "music_work", MusicDecor = "music_decor", MusicMap = "music_map";

    private static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.Ordinal)
    {
        [Pop] = () => Synth.Tone(Pop, 900f, 300f, 0.15f, Waveform.Sine, 0.5f),
        [Thud] = () => Synth.Noise(Thud, 0.18f, smoothing: 0.93f, volume: 0.9f, release: 0.15f, seed: 11),
        [Crack] = () => Synth.Noise(Crack, 0.12f, smoothing: 0.35f, volume: 0.6f, release: 0.1f, seed: 12),
        [Crash] = () => Synth.Noise(Crash, 0.6f, smoothing: 0.7f, volume: 0.8f, release: 0.5f, seed: 13),
        [Coin] = () => Synth.Melody(Coin, [1319f, 1976f], 0.07f, Waveform.Square, 0.18f),
        [Whoosh] = () => Synth.Noise(Whoosh, 0.35f, smoothing: 0.96f, volume: 0.7f, release: 0.3f, seed: 14),
        [Click] = () => Synth.Tone(Click, 2000f, 1500f, 0.03f, Waveform.Square, 0.25f, release: 0.02f),
        [Success] = () => Synth.Melody(Success, [784f, 988f, 1175f, 1568f], 0.11f, Waveform.Triangle, 0.3f),
        // Loops: whole numbers of cycles so they join without a click.
        [Engine] = () => Synth.Tone(Engine, 55f, 55f, 1f, Waveform.Saw, 0.25f, attack: 0f, release: 0f),
        [Vacuum] = () => Synth.Noise(Vacuum, 1f, smoothing: 0.6f, volume: 0.35f, release: 0f, seed: 15),
        [MusicWork] = () => Synth.Melody(MusicWork,
            [523f, 659f, 784f, 659f, 587f, 698f, 880f, 698f, 523f, 659f, 784f, 1047f, 988f, 784f, 659f, 587f],
            0.22f, Waveform.Triangle, 0.22f, [131f, 0, 165f, 0, 147f, 0, 175f, 0]),
        [MusicDecor] = () => Synth.Melody(MusicDecor,
            [659f, 0, 784f, 880f, 784f, 0, 659f, 587f, 523f, 0, 587f, 659f, 587f, 0, 523f, 494f],
            0.28f, Waveform.Sine, 0.22f, [110f, 0, 0, 0, 147f, 0, 0, 0]),
        [MusicMap] = () => Synth.Melody(MusicMap,
            [392f, 494f, 587f, 784f, 740f, 587f, 494f, 440f, 392f, 494f, 587f, 659f, 587f, 494f, 440f, 392f],
            0.2f, Waveform.Triangle, 0.2f, [98f, 0, 123f, 0, 147f, 0, 110f, 0]),
    };

    private readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => Makers.Keys;

    /// <summary>The clip of that name; an unknown name throws with the list of known ones.</summary>
    public AudioClip this[string name]
    {
        get
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            if (!Makers.TryGetValue(name, out var make))
                throw new KeyNotFoundException($"No sound '{name}'. Known: {string.Join(", ", Makers.Keys)}.");
            clip = make();
            made[name] = clip;
            return clip;
        }
    }

    /// <summary>Makes every clip now (at start-up, so no frame pays for it later).</summary>
    public void MakeAll()
    {
        foreach (var name in Makers.Keys) _ = this[name];
    }
}
