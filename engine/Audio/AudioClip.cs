/*
 * Holds one sound as raw samples together with the rate and channel count that turn sample counts
 * into seconds. The constructor rejects values that don't fit together, so the derived lengths
 * never divide by zero or split a frame.
 */
namespace Engine;

/// <summary>Sound samples in memory: floats in [-1, 1], channels interleaved.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a multiple of the channel count.", nameof(samples));
        Name = name;
        // Kept by reference: later writes to the caller's array change this clip.
        Samples = samples;
        Frequency = frequency;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>
    /// Stereo example: 44100 floats over 2 channels give 22050 per channel.
    /// </summary>
    public int SamplesPerChannel => Samples.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => SamplesPerChannel / (float)Frequency;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
