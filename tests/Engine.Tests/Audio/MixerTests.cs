/*
 * Tests the software mixer by listening to what it produces: a sink keeps the mixed samples, and
 * the tests check their level, length and silence. Some tests drive the mixer through a headless
 * game loop and sound sources, others call Play and Mix directly for an exact number of frames.
 * Output is interleaved stereo at 48 kHz, so frame n has its left sample at index 2n and its right
 * at 2n + 1. The pitch test uses the silent device instead and compares the requests it logged,
 * and the last test reads back a recorded wave file.
 */
namespace Homestead.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>Keeps every sample the mixer makes.</summary>
    private sealed class Tape : IAudioSink
    {
        public List<float> Samples { get; } = [];
        public void Write(ReadOnlySpan<float> stereo) { foreach (var v in stereo) Samples.Add(v); }
        /// <summary>
        /// The start is a sample index, not a frame, so callers pass 2 * frame. Yields 0 when
        /// nothing was recorded from there on.
        /// </summary>
        public float PeakFrom(int start) => Samples.Skip(start).Select(MathF.Abs).DefaultIfEmpty(0).Max();
    }

    /// <summary>
    /// The tape is attached before the mixer becomes the runtime's audio, so it hears the mix from
    /// the first frame. Errors in component callbacks are rethrown so that they fail the test. The
    /// caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, SoundMixer Mixer, Tape Tape) Rig(int seed = 7)
    {
        var host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }, seed: seed));
        host.Runtime.RethrowCallbackErrors = true;
        var mixer = new SoundMixer();
        var tape = new Tape();
        mixer.AddSink(tape);
        host.Runtime.Audio = mixer;
        return (host, mixer, tape);
    }

    /// <summary>
    /// A mono sine whose default rate of 44.1 kHz differs from the mixer's 48 kHz, so playing it
    /// also goes through rate conversion.
    /// </summary>
    private static SoundClip Tone(float hz, float seconds, float level = 0.9f, int rate = 44100)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = level * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new SoundClip($"tone {hz}", s, rate);
    }

    [Fact]
    public void ManySoundsAtOnce_StayUnderTheCeiling_AndNothingOutlivesItsSourceOrTheScene()
    {
        var (host, mixer, tape) = Rig();
        using var _ = host;
        host.Runtime.Scenes.Register("Fight", scene =>
        {
            scene.Create("Camera", null, new Vector3(0, 1.6f, 0)).Add<Camera>();
            // eight voices that loop and forty loud one-shots around the listener, some of them on top of it
            for (int i = 0; i < 8; i++)
                scene.Create($"Zombie{i}", null, new Vector3(i - 4, 1.6f, -2)).Add<SoundSource>(s =>
                {
                    s.Clip = SoundSynth.Groan; s.Loop = true; s.Spatial = true; s.PlayOnCreate = true;
                });
            scene.Create("Guns").Add<SoundSource>(s => { s.Clip = SoundSynth.Gunshot; s.PitchVariation = 0.05f; });
        });
        host.Runtime.Scenes.Register("Quiet", _ => { });
        host.Runtime.Scenes.Load("Fight");
        // The frame lets the requested scene become active, so that the guns can be looked up in
        // it.
        host.StepFrame();
        var guns = host.Runtime.ActiveScene!.FindByName("Guns")!.Get<SoundSource>()!;
        // Four shots a frame for 90 frames makes 360 requests within 1.5 seconds of loop time, on
        // top of the eight groans.
        for (int f = 0; f < 90; f++)
        {
            for (int k = 0; k < 4; k++) guns.PlayOneShot();
            host.StepFrame();
        }
        // The two bounds belong together: the limiter has to hold the peak down, and the lower
        // bound keeps a silent mix from passing.
        Assert.True(mixer.Peak <= SoundMixer.Ceiling, $"peak {mixer.Peak}");
        Assert.True(mixer.Peak > 0.5f, $"peak {mixer.Peak}: the fight should be loud");

        // the gun's object goes: its shots stop within the frame (a few ms of fade), the zombies go on
        host.Runtime.Destroy(guns.SceneObject);
        host.StepFrame();
        int afterGuns = tape.Samples.Count;
        host.StepFrames(3);
        // Exactly the eight looping groans are left, which shows both that the shots ended with
        // their source and that the other voices were not touched.
        Assert.Equal(8, mixer.VoiceCount);

        // a new scene: nothing of the old one plays a frame after the change
        host.Runtime.Scenes.Load("Quiet");
        host.StepFrames(2);
        int afterScene = tape.Samples.Count;
        host.StepFrames(30);
        // The tape grew in between, so the mixer kept producing output through the scene change.
        // The silence check below then covers the 30 frames stepped after this mark.
        Assert.True(afterScene > afterGuns);
        Assert.Equal(0, mixer.VoiceCount);
        Assert.Equal(0f, tape.PeakFrom(afterScene));
    }

    [Fact]
    public void PitchVariation_RepeatsWithTheSeed_AndLeavesTheGamesOwnRandomAlone()
    {
        // Plays 20 shots, or none, on a fresh runtime, then draws the next value from the game's
        // random. Returns the pitches the device was asked for, so two runs can be compared by
        // seed.
        List<float> Pitches(int seed, bool play, out float next)
        {
            var audio = new SilentAudio();
            using var host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }, seed: seed));
            host.Runtime.Audio = audio;
            var src = host.Runtime.Scenes.CreateEmpty().Create("Gun").Add<SoundSource>(s => { s.Clip = SoundSynth.Gunshot; s.PitchVariation = 0.05f; });
            for (int i = 0; i < 20 && play; i++) src.PlayOneShot();
            next = host.Runtime.Random.Value;
            return audio.Requests.Select(r => r.Pitch).ToList();
        }
        var a = Pitches(3, true, out float afterSounds);
        Assert.Equal(a, Pitches(3, true, out _));
        Assert.NotEqual(a, Pitches(4, true, out _));
        // A variation of 0.05 must keep pitches within 0.95 to 1.05, and more than 15 of the 20
        // must differ, which rules out a constant pitch.
        Assert.True(a.Distinct().Count() > 15 && a.All(p => p is >= 0.95f and <= 1.05f), string.Join(", ", a));
        Pitches(3, false, out float withoutSounds);
        Assert.Equal(withoutSounds, afterSounds);   // the game's next choice is the same with or without the shots heard
    }

    [Fact]
    public void StoppedVoice_FadesOutWithoutAClick()
    {
        var (host, mixer, tape) = Rig();
        using var _ = host;
        int v = mixer.Play(Tone(200, 1f, 1f), 1f, 1f, false);
        mixer.Mix(1000);
        mixer.Stop(v);
        // The voice counts as stopped at once, although its fading tail is still to be mixed by
        // the next call.
        Assert.False(mixer.IsPlaying(v));
        mixer.Mix(1000);
        // a cut at full level jumps by up to the whole level; the fade moves only a little each sample
        float biggestStep = 0;
        // Steps by two to compare left samples with left samples. The tone itself moves by at most
        // about 0.011 per frame (2π × 200 / 48000 × 0.6 × 0.707), so the 0.05 limit leaves room
        // for it but not for a cut at full level.
        for (int i = 2 * 1000; i < tape.Samples.Count - 2; i += 2) biggestStep = MathF.Max(biggestStep, MathF.Abs(tape.Samples[i + 2] - tape.Samples[i]));
        Assert.True(biggestStep < 0.05f, $"step {biggestStep}");
        // The stop came at frame 1000, so the fade has 300 frames, 6.25 ms, to reach full silence.
        Assert.Equal(0f, tape.PeakFrom(2 * 1300));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Theory]
    // pan, pitch, loop: left and right level, and how many frames of 48 kHz the 0.1 s clip lasts
    [InlineData(0f, 1f, false, 0.707f, 0.707f, 4800)]
    [InlineData(-1f, 1f, false, 1f, 0f, 4800)]
    [InlineData(1f, 1f, false, 0f, 1f, 4800)]
    [InlineData(0f, 2f, false, 0.707f, 0.707f, 2400)]
    [InlineData(0f, 0.5f, false, 0.707f, 0.707f, 9600)]
    [InlineData(0f, 1f, true, 0.707f, 0.707f, -1)]
    public void Voice_PansPitchesAndLoops(float pan, float pitch, bool loop, float left, float right, int frames)
    {
        var (host, mixer, tape) = Rig();
        using var _ = host;
        // A constant signal makes the output level equal to the gain at whichever frame it is
        // read. 4410 samples at 44.1 kHz last 0.1 seconds, which is 4800 output frames at normal
        // pitch.
        var dc = new SoundClip("dc", Enumerable.Repeat(0.5f, 4410).ToArray(), 44100);
        int v = mixer.Play(dc, 1f, pitch, loop);
        mixer.SetPan(v, pan);
        // Longer than the slowest case, 9600 frames, so a voice that doesn't loop has ended by the
        // time it is checked.
        mixer.Mix(20000);
        // the level after the headroom, before the limiter (0.5 x 0.6 x pan gain stays under its threshold)
        Assert.Equal(0.5f * 0.6f * left, tape.Samples[2 * 100], 2);
        Assert.Equal(0.5f * 0.6f * right, tape.Samples[2 * 100 + 1], 2);
        // Turns the last non-zero sample index into a frame count: index 9599 or 9598 gives 4799 +
        // 1 = 4800, so it works even when one side is silent.
        int last = tape.Samples.FindLastIndex(x => x != 0) / 2 + 1;
        // A negative frame count marks the looping case, which must still sound in the last mixed
        // frame.
        if (frames < 0) Assert.True(mixer.IsPlaying(v) && last == 20000, "a loop plays on");
        else
        {
            Assert.InRange(last, frames - 3, frames + 3);
            Assert.False(mixer.IsPlaying(v));
        }
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 0f)]      // ahead
    [InlineData(5f, 0f, 0f, 0f)]       // beside
    [InlineData(0f, 0f, 5f, 0.8f)]     // behind
    [InlineData(0f, 0f, 0f, 0f)]       // on the listener
    public void BehindTheListener_SoundsDuller(float x, float y, float z, float expected)
    {
        // The listener sits at the origin facing -z. The same expected value is then fed to a
        // voice, which ties the computed muffle to what is heard.
        Assert.Equal(expected, SoundSource.MuffleFor(Vector3.Zero, -Vector3.UnitZ, new Vector3(x, y, z)), 3);
        var (host, mixer, tape) = Rig();
        using var _ = host;
        int v = mixer.Play(Tone(8000, 0.5f), 1f, 1f, false);
        mixer.SetMuffle(v, expected);
        mixer.Mix(4800);
        // Leaves out the first 1000 frames, so the level is taken once the sound is under way.
        float level = tape.PeakFrom(2 * 1000);
        // an 8 kHz tone keeps its level ahead, and loses most of it from straight behind
        if (expected == 0) Assert.True(level > 0.3f, $"level {level}");
        else Assert.True(level < 0.2f, $"level {level}");
    }

    [Fact]
    public void Advance_MakesTheLoopsTimeInSamples_AndTheMasterVolumeScales()
    {
        var (host, mixer, tape) = Rig();
        using var _ = host;
        mixer.Play(Tone(300, 5f, 0.5f), 1f, 1f, false);
        host.StepFrames(60);
        // Sixty steps make one second: 48000 stereo frames, or 96000 samples, give or take two
        // frames.
        Assert.InRange(tape.Samples.Count, 2 * 48000 - 4, 2 * 48000 + 4);
        float loud = tape.PeakFrom(2 * 40000);
        mixer.MasterVolume = 0.25f;
        host.StepFrames(30);
        // The 30 steps add 24000 frames and just the last 10000 are measured, well after the
        // volume change. The tone lasts 5 seconds, so it is still playing.
        Assert.Equal(loud * 0.25f, tape.PeakFrom(tape.Samples.Count - 2 * 10000), 2);
        mixer.MasterVolume = float.NaN;
        // NaN falls back to full volume instead of spreading into the mix.
        Assert.Equal(1f, mixer.MasterVolume);
        // Play returns 0 instead of a voice number when the clip has no samples.
        Assert.Equal(0, mixer.Play(new SoundClip("empty", []), 1f, 1f, false));
    }

    [Fact]
    public void Recording_IsAWaveFileOfTheMix()
    {
        string path = Path.Combine(Path.GetTempPath(), $"homestead-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var mixer = new SoundMixer();
            // The recorder is disposed before the file is read, so the data is written out and the
            // sizes in the header can be checked against the finished file.
            using (var wav = WavRecorder.Create(path, null)!)
            {
                mixer.AddSink(wav);
                mixer.Play(Tone(440, 0.5f), 1f, 1f, false);
                // Two calls of 12000 frames check that successive blocks are appended, for 24000
                // in total.
                mixer.Mix(12000);
                mixer.Mix(12000);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(48000, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            // Each frame takes 4 bytes, two channels of 16 bits, so the data is 96000 bytes and
            // the file with its 44-byte header is 96044.
            Assert.Equal(24000 * 4, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(44 + 24000 * 4, bytes.Length);
            // The left sample of frame 1000. A 440 Hz tone is there about 9.17 cycles in, well
            // away from a zero crossing, so a zero would mean that no sound was written.
            short sample = BitConverter.ToInt16(bytes, 44 + 4 * 1000);
            Assert.NotEqual(0, sample);
        }
        finally { File.Delete(path); }
        // A path that cannot be opened gives null rather than an exception.
        Assert.Null(WavRecorder.Create(Path.Combine(Path.GetTempPath(), "\0bad.wav"), null));
    }
}
