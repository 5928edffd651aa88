/*
 * Synthesises the short effects of demolition and rebuilding from noise bursts and tones, with no
 * audio files. The static initialisers run once, no later than the first read of a field, and the
 * same instances then serve every house, so altering one at run time alters it for all. HouseParts
 * hands most of them to the walls, fragments, floor cells and furniture it sets up.
 */
using Engine;

namespace Game.Scenes;

/// <summary>The house work's sounds, made once from code and shared by every house.</summary>
public static class HouseSounds
{
    public static readonly SoundEffect WallImpact = new("Wall impact",
        new SoundLayer(Synth.Noise("Wall impact", 0.12f, 0.7f, 0.6f, 0.1f, seed: 3), 0.8f, 0.9f, 1.1f));

    /// <summary>
    /// A group around a single effect, because the fields it is assigned to take a SoundGroup,
    /// while WallImpact goes in as a bare SoundEffect.
    /// </summary>
    public static readonly SoundGroup WallCrash = new("Wall crash",
        new SoundEffect("Wall crash", new SoundLayer(Synth.Noise("Wall crash", 0.5f, 0.85f, 0.7f, 0.4f, seed: 11), 1f, 0.85f, 1f)));

    public static readonly SoundEffect FragmentPut = new("Fragment put",
        new SoundLayer(Synth.Tone("Fragment put", 520f, 780f, 0.08f, Waveform.Triangle, 0.35f), 0.7f, 0.95f, 1.1f));

    public static readonly SoundGroup FurnitureCrash = new("Furniture crash",
        new SoundEffect("Furniture crash", new SoundLayer(Synth.Noise("Furniture crash", 0.35f, 0.6f, 0.6f, 0.3f, seed: 5), 1f, 0.9f, 1.15f)));

    public static readonly SoundGroup FloorPut = new("Floor put",
        new SoundEffect("Floor put", new SoundLayer(Synth.Tone("Floor put", 400f, 600f, 0.07f, Waveform.Square, 0.2f), 0.6f, 0.9f, 1.2f)));

    public static readonly SoundGroup FragmentHit = new("Fragment hit",
        new SoundEffect("Fragment hit", new SoundLayer(Synth.Noise("Fragment hit", 0.06f, 0.5f, 0.4f, 0.05f, seed: 9), 0.6f, 0.8f, 1.3f)));

    public static readonly SoundGroup Suction = new("Suction",
        new SoundEffect("Suction", new SoundLayer(Synth.Tone("Suction", 300f, 900f, 0.1f, Waveform.Sine, 0.25f), 0.5f, 0.9f, 1.2f)));

    public static readonly SoundEffect PackAppear = new("Pack appear",
        new SoundLayer(Synth.Tone("Pack appear", 330f, 660f, 0.12f, Waveform.Triangle, 0.35f)));

    /// <summary>
    /// Its pitches run downwards, 880 to 440, where PackAppear's climb from 330 to 660, so the two
    /// are told apart by ear.
    /// </summary>
    public static readonly SoundEffect PackSold = new("Pack sold",
        new SoundLayer(Synth.Tone("Pack sold", 880f, 440f, 0.15f, Waveform.Triangle, 0.4f)));
}
