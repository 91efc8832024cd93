namespace Homestead.Engine;

/// <summary>Takes the mixed sound as it is made: interleaved stereo floats at <see cref="SoundMixer.Rate"/>.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> stereo);
}

/// <summary>
/// The game's own mixer: every voice resampled, panned and summed into 48 kHz stereo in the loop's time, then the
/// master volume, headroom and a limiter. The recording and the speakers get the same samples, and a headless run
/// makes them the same every time.
/// </summary>
public sealed class SoundMixer : IAudioDevice
{
    public const int Rate = 48000;
    /// <summary>The mix never goes above this: -1 dBFS.</summary>
    public const float Ceiling = 0.8912509f;
    /// <summary>Most voices at once; a new one past it takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 64;

    // room for several loud sounds before the limiter has to work
    private const float Headroom = 0.6f;
    // the limiter starts a little under the ceiling, so rounding to 16 bits stays under it too
    private const float Threshold = 0.85f;
    private const float ReleaseSeconds = 0.15f;
    // a stopped or stolen voice fades over this many samples instead of being cut, which clicks
    private const int StopFade = Rate / 200;

    private sealed class Voice
    {
        public int Id;
        public SoundClip Clip = null!;
        public double Position;
        public float Volume, Pitch = 1f, Pan;
        public bool Loop;
        public bool Started;
        public float GainL, GainR;
        public float Muffle, Dull;
        public int FadeLeft = -1;
    }

    private readonly List<Voice> _voices = [];
    // finished voices are kept for the next plays, so steady play allocates nothing
    private readonly Stack<Voice> _spare = new();
    private readonly Dictionary<int, Voice> _byId = [];
    private readonly List<IAudioSink> _sinks = [];
    private float[] _buffer = new float[2 * 1024];
    private double _carry;
    private int _next = 1;
    private float _master = 1f, _appliedMaster = 1f;
    private float _limiterGain = 1f;
    private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Rate));

    public bool IsReal => true;

    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int VoiceCount => _voices.Count;
    /// <summary>The loudest sample made so far, either channel.</summary>
    public float Peak { get; private set; }
    /// <summary>Stereo frames made so far.</summary>
    public long FramesMixed { get; private set; }

    public void AddSink(IAudioSink sink)
    {
        if (!_sinks.Contains(sink)) _sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return 0;
        if (_byId.Count >= MaxVoices) StealOldest();
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = _next++;
        v.Clip = clip;
        v.Position = 0;
        v.Volume = Level(volume);
        v.Pitch = PitchOf(pitch);
        v.Pan = 0;
        v.Muffle = 0;
        v.Dull = 0;
        v.Loop = loop;
        v.Started = false;
        v.FadeLeft = -1;
        _voices.Add(v);
        _byId[v.Id] = v;
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (_byId.Remove(voice, out var v)) v.FadeLeft = v.Started ? StopFade : 0;
    }

    public bool IsPlaying(int voice) => _byId.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_byId.TryGetValue(voice, out var v)) v.Volume = Level(volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_byId.TryGetValue(voice, out var v)) v.Pitch = PitchOf(pitch);
    }

    public void SetPan(int voice, float pan)
    {
        if (float.IsFinite(pan) && _byId.TryGetValue(voice, out var v)) v.Pan = Math.Clamp(pan, -1f, 1f);
    }

    public void SetMuffle(int voice, float amount)
    {
        if (float.IsFinite(amount) && _byId.TryGetValue(voice, out var v)) v.Muffle = Math.Clamp(amount, 0f, 1f);
    }

    /// <summary>Mixes the next <paramref name="seconds"/> of sound and hands it to the sinks; the loop calls it once a frame.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds)) return;
        _carry += Math.Min(seconds, 1f) * Rate;
        int frames = (int)_carry;
        _carry -= frames;
        if (frames > 0) Mix(frames);
    }

    /// <summary>Mixes exactly this many stereo frames.</summary>
    public void Mix(int frames)
    {
        if (frames <= 0) return;
        if (_buffer.Length < frames * 2) _buffer = new float[frames * 2];
        var output = _buffer.AsSpan(0, frames * 2);
        output.Clear();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!MixVoice(v, output, frames))
            {
                _voices.RemoveAt(i);
                if (_byId.TryGetValue(v.Id, out var same) && same == v) _byId.Remove(v.Id);
                _spare.Push(v);
            }
        }
        Master(output, frames);
        FramesMixed += frames;
        foreach (var sink in _sinks) sink.Write(output);
    }

    // false once the voice is done
    private static bool MixVoice(Voice v, Span<float> output, int frames)
    {
        var samples = v.Clip.Samples;
        int length = samples.Length;
        // equal power: the centre is 0.71 on each side, as loud overall as one side alone
        float angle = (v.Pan + 1f) * MathF.PI / 4f;
        float targetL = v.Volume * MathF.Cos(angle), targetR = v.Volume * MathF.Sin(angle);
        if (!v.Started) { v.GainL = targetL; v.GainR = targetR; v.Started = true; }
        // gains glide over the block, so distance, pan and volume changes do not step
        float stepL = (targetL - v.GainL) / frames, stepR = (targetR - v.GainR) / frames;
        float gl = v.GainL, gr = v.GainR;
        double pos = v.Position;
        double step = v.Pitch * v.Clip.SampleRate / (double)Rate;
        int fade = v.FadeLeft;
        // a one-pole low-pass: 1 passes all, down to about 1.2 kHz fully muffled
        float follow = 1f - 0.85f * v.Muffle;
        float dull = v.Dull;
        bool muffled = follow < 1f;
        int i = 0;
        while (i < frames)
        {
            if (fade == 0) return false;
            if (pos >= length)
            {
                if (!v.Loop) return false;
                pos %= length;
            }
            // a run of samples that needs no wrap and no end check: up to the clip's second-to-last sample
            int run = frames - i;
            double room = (length - 1 - pos) / step;
            if (room < run) run = Math.Max(1, (int)room);
            if (fade > 0) run = Math.Min(run, fade);
            for (int end = i + run; i < end; i++)
            {
                int at = (int)pos;
                float frac = (float)(pos - at);
                float a = samples[at];
                float next = at + 1 < length ? samples[at + 1] : v.Loop ? samples[0] : 0f;
                float x = a + (next - a) * frac;
                if (muffled)
                {
                    dull += (x - dull) * follow;
                    x = dull;
                }
                else dull = x;
                if (fade > 0) x *= fade-- / (float)StopFade;
                gl += stepL;
                gr += stepR;
                output[2 * i] += x * gl;
                output[2 * i + 1] += x * gr;
                pos += step;
            }
        }
        v.Position = pos;
        v.Dull = dull;
        v.GainL = targetL;
        v.GainR = targetR;
        v.FadeLeft = fade;
        return fade != 0 && (v.Loop || pos < length);
    }

    private void Master(Span<float> output, int frames)
    {
        float from = _appliedMaster * Headroom, to = _master * Headroom;
        float step = (to - from) / frames;
        float g = _limiterGain;
        float peak = Peak;
        for (int i = 0; i < frames; i++)
        {
            float m = from + step * (i + 1);
            float l = output[2 * i] * m, r = output[2 * i + 1] * m;
            float level = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // instant attack, so no sample passes the threshold; a slow release, so the gain does not pump
            float target = level > Threshold ? Threshold / level : 1f;
            g = target < g ? target : g + (target - g) * _release;
            l = Math.Clamp(l * g, -Ceiling, Ceiling);
            r = Math.Clamp(r * g, -Ceiling, Ceiling);
            output[2 * i] = l;
            output[2 * i + 1] = r;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        _limiterGain = g;
        _appliedMaster = _master;
        Peak = peak;
    }

    private void StealOldest()
    {
        foreach (var v in _voices)
            if (!v.Loop && v.FadeLeft < 0) { Stop(v.Id); return; }
        foreach (var v in _voices)
            if (v.FadeLeft < 0) { Stop(v.Id); return; }
    }

    private static float Level(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    private static float PitchOf(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;
}
