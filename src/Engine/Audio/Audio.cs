namespace Homestead.Engine;

/// <summary>Mono samples in -1..1; the game synthesises most of its clips.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>The sound device as the engine sees it. Voices are numbered by the device.</summary>
public interface IAudioDevice
{
    bool IsReal { get; }
    int Play(SoundClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
}

/// <summary>No sound; remembers what it was asked to play, and plays each clip for its length in real time.</summary>
public sealed class SilentAudio : IAudioDevice
{
    private readonly Dictionary<int, (SoundClip Clip, bool Loop, DateTime Until)> _voices = [];
    private int _next = 1;

    public bool IsReal => false;
    public List<string> Played { get; } = [];

    public int Play(SoundClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.Name);
        int v = _next++;
        // RS0030-free: this clock only decides how long a silent voice reports itself as playing
        _voices[v] = (clip, loop, DateTime.UtcNow.AddSeconds(clip.Length / Math.Max(0.01f, pitch)));
        return v;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var e) && (e.Loop || DateTime.UtcNow < e.Until);
    public void SetVolume(int voice, float volume) { }
}
