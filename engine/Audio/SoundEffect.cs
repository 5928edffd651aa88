namespace Engine;

/// <summary>One sound of an effect, with its own volume and a pitch range drawn per play.</summary>
public sealed record SoundLayer(AudioClip Clip, float Volume = 1f, float PitchMin = 1f, float PitchMax = 1f);

/// <summary>A named effect of one or more layers, played together.</summary>
public sealed class SoundEffect
{
    public SoundEffect(string name, params SoundLayer[] layers)
    {
        Name = name;
        Layers = layers.ToList();
    }

    public string Name { get; }
    public List<SoundLayer> Layers { get; }

    /// <summary>Plays every layer once.</summary>
    public void Play(float volumeScale = 1f)
    {
        var audio = AudioSystem.Current;
        foreach (var l in Layers) audio.Play(l.Clip, l.Volume * volumeScale, Pitch(l));
    }

    /// <summary>Plays layer <paramref name="layer"/> as a loop; stop or fade the returned voice.</summary>
    public AudioVoice PlayLoop(int layer = 0, float volume = 1f)
    {
        if ((uint)layer >= (uint)Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"'{Name}' has {Layers.Count} layers.");
        return AudioSystem.Current.Play(Layers[layer].Clip, volume, Pitch(Layers[layer]), loop: true);
    }

    private static float Pitch(SoundLayer l) => l.PitchMax > l.PitchMin ? Rand.Range(l.PitchMin, l.PitchMax) : l.PitchMin;
}

/// <summary>Effects of which one, chosen at random, plays each time.</summary>
public sealed class SoundGroup
{
    public SoundGroup(string name, params SoundEffect[] effects)
    {
        Name = name;
        Effects = effects.ToList();
    }

    public string Name { get; }
    public List<SoundEffect> Effects { get; }

    public void Play(float volumeScale = 1f)
    {
        if (Effects.Count == 0) return;
        Effects[Rand.Range(0, Effects.Count)].Play(volumeScale);
    }
}
