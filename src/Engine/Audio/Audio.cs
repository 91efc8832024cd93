namespace Homestead.Engine;

/// <summary>Mono samples in -1..1; the game synthesises most of its clips.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>The sound device as the engine sees it. Voices are numbered by the device; 0 is never a voice.</summary>
public interface IAudioDevice
{
    bool IsReal { get; }
    int Play(SoundClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch) { }
    /// <summary>-1 all left, 0 centre, 1 all right.</summary>
    void SetPan(int voice, float pan) { }
    /// <summary>0 clear .. 1 dull: how much of a voice's treble is taken away (a sound from behind the listener).</summary>
    void SetMuffle(int voice, float amount) { }
    /// <summary>Multiplies every voice, 0..1.</summary>
    float MasterVolume { get => 1f; set { } }
    /// <summary>Per-frame upkeep; the desktop input poll calls it.</summary>
    void Update() { }
    /// <summary>The loop's frame took this many seconds: a mixing device makes that much sound.</summary>
    void Advance(float seconds) { }
}

/// <summary>One request made of <see cref="SilentAudio"/>.</summary>
public readonly record struct PlayRequest(int Voice, string Clip, float Volume, float Pitch, bool Loop);

/// <summary>
/// No sound; remembers what it was asked to play (the last <see cref="HistoryLimit"/> requests), and reports each
/// voice as playing for the clip's length (at its pitch) on the given clock, real time unless one is given.
/// </summary>
public sealed class SilentAudio : IAudioDevice
{
    private readonly Dictionary<int, (bool Loop, double Until)> _voices = [];
    private readonly Dictionary<int, (float Volume, float Pan)> _levels = [];
    private readonly Func<double> _clock;
    private int _next = 1;
    private int _pruneAt = MinPrune;
    private const int MinPrune = 64;

    /// <summary>Requests kept in <see cref="Played"/> and <see cref="Requests"/>: a long headless run grew them without end.</summary>
    public const int HistoryLimit = 1024;

    /// <param name="clock">Seconds now; tests pass the game clock so that lengths follow stepped frames.</param>
    public SilentAudio(Func<double>? clock = null)
    {
        _clock = clock ?? RealSeconds;
    }

    public bool IsReal => false;
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Clip names in the order they were played.</summary>
    public List<string> Played { get; } = [];
    public List<PlayRequest> Requests { get; } = [];
    public int PlayingCount => _voices.Keys.Count(IsPlaying);

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        int v = _next++;
        // the oldest quarter goes at once, so the lists stay in their storage instead of growing with the run
        if (Played.Count >= HistoryLimit) Played.RemoveRange(0, HistoryLimit / 4);
        if (Requests.Count >= HistoryLimit) Requests.RemoveRange(0, HistoryLimit / 4);
        if (_voices.Count >= _pruneAt) Prune();
        Played.Add(clip.Name);
        Requests.Add(new PlayRequest(v, clip.Name, volume, pitch, loop));
        _voices[v] = (loop, _clock() + clip.Length / Math.Max(0.01f, pitch));
        _levels[v] = (volume, 0f);
        return v;
    }

    /// <summary>Forgets the voices that have ended, so the table holds what plays, not every sound of the run.</summary>
    private void Prune()
    {
        double now = _clock();
        foreach (var (voice, e) in _voices)
            if (!e.Loop && now >= e.Until) { _voices.Remove(voice); _levels.Remove(voice); }
        _pruneAt = Math.Max(MinPrune, _voices.Count * 2);
    }

    public void Stop(int voice)
    {
        _voices.Remove(voice);
        _levels.Remove(voice);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var e) && (e.Loop || _clock() < e.Until);

    public void SetVolume(int voice, float volume)
    {
        if (_levels.TryGetValue(voice, out var l)) _levels[voice] = (volume, l.Pan);
    }

    public void SetPan(int voice, float pan)
    {
        if (_levels.TryGetValue(voice, out var l)) _levels[voice] = (l.Volume, pan);
    }

    /// <summary>The volume and pan a voice was last given; zeros for a voice it does not know (or has forgotten since it ended).</summary>
    public (float Volume, float Pan) LevelsOf(int voice) => _levels.GetValueOrDefault(voice);

    // this clock only decides how long a silent voice reports itself as playing, for a device made without a loop's clock
#pragma warning disable RS0030 // real time is what a device without a clock of the loop can follow
    private static double RealSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030
}
