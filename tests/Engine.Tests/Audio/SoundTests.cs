/*
 * Checks playback through a SoundSource on a scene object and the clips that SoundSynth generates.
 * The playback tests each build their own AudioRig, start sounds, advance the host's clock where
 * time matters, and compare the source's IsPlaying with the requests and playing count held by
 * rig.Audio. The synth test needs no rig and reads the samples directly.
 */
namespace Homestead.Engine.Tests.Audio;

public class SoundTests
{
    /// <summary>
    /// Silent samples at 1000 a second, so 0.5 seconds gives 500 of them and the clip's length
    /// follows from the array.
    /// </summary>
    private static SoundClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Source_PlaysOnCreateAndReportsPlayingForTheClipLength()
    {
        using var rig = new AudioRig();
        var src = rig.Scene.Create("Radio").Add<SoundSource>(s => { s.Clip = Tone("song", 0.5f); s.PlayOnCreate = true; s.Volume = 0.5f; });

        Assert.Equal([new PlayRequest(1, "song", 0.5f, 1f, false)], rig.Audio.Requests);
        Assert.True(src.IsPlaying);
        rig.Host.AdvanceSeconds(0.6f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShots_OverlapTheMainClipAndStopStopsAll()
    {
        using var rig = new AudioRig();
        var src = rig.Scene.Create("Gun").Add<SoundSource>(s => { s.Clip = Tone("hum", 1f); s.Loop = true; });
        src.Play();
        src.PlayOneShot(Tone("bang", 0.2f), 0.5f);
        src.PlayOneShot(Tone("bang", 0.2f));

        Assert.Equal(3, rig.Audio.PlayingCount);
        // The hum is request 0, so request 1 is the first bang, at the 0.5 passed to PlayOneShot.
        Assert.Equal(0.5f, rig.Audio.Requests[1].Volume);
        // Two seconds outlast both 0.2 second bangs and the hum's first pass of 1 second.
        rig.Host.AdvanceSeconds(2f);
        Assert.Equal(1, rig.Audio.PlayingCount);   // the loop goes on
        Assert.True(src.IsPlaying);

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, rig.Audio.PlayingCount);
    }

    [Fact]
    public void Source_StopsWhenItsObjectIsHidden()
    {
        using var rig = new AudioRig();
        var src = rig.Scene.Create("Heart").Add<SoundSource>(s => { s.Clip = SoundSynth.Heartbeat; s.Loop = true; s.PlayOnCreate = true; });
        src.SceneObject.SetActive(false);
        Assert.Equal(0, rig.Audio.PlayingCount);
        src.Play();                                  // a hidden source stays quiet
        Assert.Equal(0, rig.Audio.PlayingCount);
    }

    [Fact]
    public void Synth_MakesEveryClipOnceAndAudibly()
    {
        foreach (var name in SoundSynth.Names)
        {
            var clip = SoundSynth.Get(name)!;
            // Getting the same instance for the upper-case name shows that the clip is kept after
            // the first call and that case is ignored.
            Assert.Same(clip, SoundSynth.Get(name.ToUpperInvariant()));
            Assert.InRange(clip.Length, 0.02f, 2f);
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 0.9001f, $"{name}: sample {v}"));
            Assert.Equal(0.9f, clip.Samples.Max(MathF.Abs), 3);
            Assert.Equal(0f, clip.Samples[^1]);      // ends without a click
            Assert.Equal(0f, clip.Samples[0]);       // and starts without one
        }
        Assert.Null(SoundSynth.Get("trumpet"));
    }
}
