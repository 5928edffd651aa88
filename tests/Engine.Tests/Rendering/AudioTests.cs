/*
 * Checks voices, music fades and audio sources on the host's AudioSystem, and separately the
 * generated clips of the SoundBank. Playback moves on only while the host runs frames, so the
 * tests start a voice, run for a chosen time and then look at its state. The sound bank tests need
 * no host, since they only inspect clip data.
 */
namespace Engine.Tests.Rendering;

public class AudioTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void VoicesEndWithTheirClipLoopsGoOnAndVolumesMultiply()
    {
        var audio = host.GetSystem<AudioSystem>();
        var blip = Synth.Tone("blip", 440, 440, 0.2f);
        Assert.Equal(0.2f, blip.Length, 2);
        var once = audio.Play(blip, 0.5f);
        var loop = audio.Play(blip, 1f, loop: true);
        host.RunSeconds(0.3f);
        Assert.True(once.Finished);
        // Both voices play the same 0.2 s clip; after 0.3 s only the looping one may still be
        // alive.
        Assert.True(loop.IsPlaying);
        Assert.DoesNotContain(once, audio.Voices);

        AudioListener.Volume = 0.5f;
        audio.EffectsVolume = 0.5f;
        // Voice, listener and effects volumes multiply: 1 x 0.5 x 0.5 = 0.25.
        Assert.Equal(0.25f, audio.EffectiveVolume(loop), 4);
        audio.Muted = true;
        Assert.Equal(0f, audio.EffectiveVolume(loop));
    }

    [Fact]
    public void MusicCrossFadesAndSourcesStopWhenDisabled()
    {
        var audio = host.GetSystem<AudioSystem>();
        var a = Synth.Melody("a", [440f, 550f], 0.5f);
        var b = Synth.Melody("b", [330f, 0f], 0.5f);
        var first = audio.PlayMusic(a, 0.5f, 1f);
        host.RunSeconds(0.6f);
        Assert.Equal(1f, first.Volume, 3);
        var second = audio.PlayMusic(b, 0.5f, 1f);
        host.RunSeconds(0.25f);
        // The new track fades in while the old one fades out, so 0.25 s into a 0.5 s fade both are
        // near 0.5.
        Assert.InRange(first.Volume, 0.3f, 0.7f);
        Assert.InRange(second.Volume, 0.3f, 0.7f);
        host.RunSeconds(0.4f);
        Assert.True(first.Finished);
        Assert.Same(second, audio.Music);

        var go = new GameObject("engine");
        var source = go.AddComponent<AudioSource>();
        source.Clip = a;
        source.Loop = true;
        source.Play();
        host.Step();
        Assert.True(source.IsPlaying);
        go.SetActive(false);
        // Deactivating the object stops the source at once, with no frame in between.
        Assert.False(source.IsPlaying);
    }
}

public class SoundBankTests
{
    [Fact]
    public void EverySoundIsMadeAudibleAndInRange()
    {
        var bank = new SoundBank();
        bank.MakeAll();
        foreach (var name in SoundBank.Names)
        {
            var clip = bank[name];
            // A second lookup must return the same clip, not make the sound anew.
            Assert.Same(clip, bank[name]);
            Assert.InRange(clip.Length, 0.02f, 6f);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, 1f);
        }
        Assert.Contains("Known: pop", Assert.Throws<KeyNotFoundException>(() => bank["kazoo"]).Message);
    }
}
