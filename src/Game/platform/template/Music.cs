namespace Homestead.Game.Platform.Template;

/// <summary>The tunes of the music service.</summary>
public enum MusicType { None, Meadow, Harbour, Night }

/// <summary>Makes the looping tunes: a soft plucked arpeggio per kind, made once and kept.</summary>
public static class Music
{
    private static readonly Dictionary<MusicType, SoundClip> Made = [];
    private static readonly object Gate = new();

    private static readonly FrozenDictionary<MusicType, ImmutableArray<float>> Notes = new Dictionary<MusicType, ImmutableArray<float>>
    {
        [MusicType.Meadow] = [261.6f, 329.6f, 392.0f, 523.3f, 392.0f, 329.6f, 293.7f, 349.2f],
        [MusicType.Harbour] = [220.0f, 261.6f, 329.6f, 440.0f, 392.0f, 329.6f, 293.7f, 261.6f],
        [MusicType.Night] = [196.0f, 233.1f, 293.7f, 392.0f, 349.2f, 293.7f, 261.6f, 233.1f],
    }.ToFrozenDictionary();

    public static SoundClip? Tune(MusicType type)
    {
        // None has no notes, so it yields null; the table is only read, so this lookup needs no
        // lock.
        if (!Notes.TryGetValue(type, out var notes)) return null;
        // Held while making too, so simultaneous first requests share one clip.
        lock (Gate)
        {
            if (Made.TryGetValue(type, out var clip)) return clip;
            clip = Make(type.ToString(), notes);
            Made[type] = clip;
            return clip;
        }
    }

    private static SoundClip Make(string name, ImmutableArray<float> notes)
    {
        const int rate = SoundSynth.Rate;
        const float noteSeconds = 0.5f;
        int perNote = (int)(rate * noteSeconds);
        var samples = new float[perNote * notes.Length];
        // each note rings on under the next ones, and the last ones' tails wrap round to the start: a note cut
        // off at the next one clicks, and the loop would have a seam
        int ring = perNote * 3;
        for (int n = 0; n < notes.Length; n++)
            for (int i = 0; i < ring; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Exp(-t * 5f) * MathF.Min(1, t * 200f) * MathF.Min(1, (ring - i) / (rate * 0.2f));
                float f = notes[n];
                samples[(n * perNote + i) % samples.Length] += 0.12f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t));
            }
        return new SoundClip("music-" + name, samples, rate);
    }
}
