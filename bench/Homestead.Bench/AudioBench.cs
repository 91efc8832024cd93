using System.Diagnostics;
using Homestead.Engine;

namespace Homestead.Bench;

/// <summary>
/// The mixer's cost per frame of 1/60 s (800 stereo samples): a quiet house (three breathing loops), a fight
/// (eight zombies looping and a shot, an impact and a footstep started every frame, about forty voices at once),
/// and the most voices the mixer keeps, each with the bytes a frame allocates.
/// </summary>
public static class AudioBench
{
    private sealed class Drain : IAudioSink
    {
        public float Sum;
        public void Write(ReadOnlySpan<float> stereo) => Sum += stereo[0];
    }

    public static void Run(TextWriter output)
    {
        var cases = new (string Name, int Loops, int OneShotsPerFrame)[] { ("quiet house", 3, 0), ("fight", 8, 3), ("all voices", 16, 8) };
        foreach (var (name, loops, shots) in cases)
        {
            var mixer = new SoundMixer();
            var drain = new Drain();
            mixer.AddSink(drain);
            for (int i = 0; i < loops; i++)
            {
                int v = mixer.Play(SoundSynth.Groan, 0.3f, 0.9f + i * 0.02f, true);
                mixer.SetPan(v, i / (float)loops * 2 - 1);
            }
            var clips = new[] { SoundSynth.Gunshot, SoundSynth.Hit, SoundSynth.Footstep };
            int frame = 0;
            void Frame()
            {
                for (int k = 0; k < shots; k++) mixer.SetPan(mixer.Play(clips[(frame + k) % clips.Length], 0.8f, 1f + k * 0.03f, false), 0.3f);
                mixer.Advance(1f / 60f);
                frame++;
            }
            for (int i = 0; i < 600; i++) Frame();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            const int frames = 3000;
            for (int i = 0; i < frames; i++) Frame();
            sw.Stop();
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
            output.WriteLine($"audio: {name}: {mixer.VoiceCount} voices, {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us and {bytes:0} bytes a frame, peak {20 * Math.Log10(mixer.Peak):0.0} dBFS");
        }
    }
}
