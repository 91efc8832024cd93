namespace Homestead.Game.Combat.AI;

/// <summary>
/// The zombies' voices, made in code once and shared: breathing, an alert cry, chase snarls, attack grunts, hurt
/// and death. Two takes of each, so a crowd does not repeat one clip; the voice pitches them per zombie.
/// </summary>
public static class ZombieSounds
{
    private const int Rate = SoundSynth.Rate;
    private const float Tau = MathF.PI * 2;
    private static readonly Lazy<SoundClip[]> BreathClips = new(() => [Breath("zombie breath 1", 1.6f, 61), Breath("zombie breath 2", 1.9f, 62)]);
    private static readonly Lazy<SoundClip[]> AlertClips = new(() =>
    [
        Voiced("zombie alert 1", 1.0f, 63, k => 120 + 110 * MathF.Sin(MathF.PI * MathF.Min(1, k * 1.4f)), rasp: 0.5f, rough: 0.5f, attack: 0.05f),
        Voiced("zombie alert 2", 0.85f, 64, k => 150 + 80 * MathF.Sin(MathF.PI * k) - 40 * k, rasp: 0.6f, rough: 0.6f, attack: 0.03f),
    ]);
    private static readonly Lazy<SoundClip[]> ChaseClips = new(() =>
    [
        Voiced("zombie snarl 1", 0.7f, 65, k => 95 + 25 * MathF.Sin(Tau * 3 * k), rasp: 0.8f, rough: 0.9f, attack: 0.04f),
        Voiced("zombie snarl 2", 0.6f, 66, k => 110 - 20 * k, rasp: 0.9f, rough: 1f, attack: 0.03f),
    ]);
    private static readonly Lazy<SoundClip[]> AttackClips = new(() =>
    [
        Voiced("zombie grunt 1", 0.38f, 67, k => 190 - 80 * k, rasp: 0.6f, rough: 0.5f, attack: 0.01f),
        Voiced("zombie grunt 2", 0.32f, 68, k => 170 - 60 * k, rasp: 0.7f, rough: 0.6f, attack: 0.01f),
    ]);
    private static readonly Lazy<SoundClip[]> HurtClips = new(() =>
    [
        Voiced("zombie hurt 1", 0.45f, 69, k => 260 - 120 * k, rasp: 0.4f, rough: 0.3f, attack: 0.008f),
        Voiced("zombie hurt 2", 0.4f, 70, k => 230 + 40 * MathF.Sin(MathF.PI * k) - 100 * k, rasp: 0.5f, rough: 0.4f, attack: 0.008f),
    ]);
    private static readonly Lazy<SoundClip[]> DeathClips = new(() =>
    [
        Voiced("zombie death 1", 1.8f, 71, k => 170 - 110 * k, rasp: 0.6f, rough: 0.7f, attack: 0.02f),
        Voiced("zombie death 2", 1.6f, 72, k => 150 + 30 * MathF.Sin(MathF.PI * k * 2) - 90 * k, rasp: 0.7f, rough: 0.8f, attack: 0.02f),
    ]);

    public static IReadOnlyList<SoundClip> Breaths => BreathClips.Value;
    public static IReadOnlyList<SoundClip> Alerts => AlertClips.Value;
    public static IReadOnlyList<SoundClip> Snarls => ChaseClips.Value;
    public static IReadOnlyList<SoundClip> Grunts => AttackClips.Value;
    public static IReadOnlyList<SoundClip> Hurts => HurtClips.Value;
    public static IReadOnlyList<SoundClip> Deaths => DeathClips.Value;

    // a throat: a rough buzz at the pitch, through three mouth resonances, with a breathy rasp on top
    private static SoundClip Voiced(string name, float seconds, uint seed, Func<float, float> pitch, float rasp, float rough, float attack)
    {
        var s = new float[(int)(seconds * Rate)];
        var noise = new SoundSynth.Noise(seed);
        var f1 = new SoundSynth.BandPass();
        var f2 = new SoundSynth.BandPass();
        var f3 = new SoundSynth.BandPass();
        var hiss = new SoundSynth.BandPass();
        var wobble = new SoundSynth.LowPass();
        var dark = new SoundSynth.LowPass();
        var darker = new SoundSynth.LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, k = t / seconds;
            float n = noise.Next();
            // the jaw opens and closes a little over the cry
            float open = 0.5f + 0.5f * MathF.Sin(MathF.PI * k);
            float jitter = wobble.Run(n, 0.002f) * 40f * rough;
            phase += (pitch(k) * (1 + jitter * 0.02f)) / Rate;
            float buzz = 2f * (float)(phase - Math.Floor(phase)) - 1f;
            // a growl: the buzz stutters at about 30 Hz
            float gate = 1f - rough * 0.5f * (0.5f + 0.5f * MathF.Sin(Tau * 31f * t + 3f * jitter));
            float voice = f1.Run(buzz, 450 + 350 * open, 4) * 1.0f + f2.Run(buzz, 1050 + 300 * open, 6) * 0.6f + f3.Run(buzz, 2500, 8) * 0.25f;
            float breath = hiss.Run(n, 1400 + 600 * open, 1.5f) * rasp;
            float env = MathF.Min(1, t / attack) * MathF.Pow(MathF.Max(0, 1 - k), 0.8f);
            // a throat heard through a room is dull: little above a few kHz
            s[i] = darker.Run(dark.Run((voice * gate + breath) * env, 0.35f), 0.4f);
        }
        return SoundSynth.Finish(name, s);
    }

    // in and out through a wet throat: band-passed noise in two swells
    private static SoundClip Breath(string name, float seconds, uint seed)
    {
        var s = new float[(int)(seconds * Rate)];
        var noise = new SoundSynth.Noise(seed);
        var band = new SoundSynth.BandPass();
        var low = new SoundSynth.LowPass();
        var dark = new SoundSynth.LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, k = t / seconds;
            float n = noise.Next();
            float inhale = k < 0.4f ? MathF.Pow(MathF.Sin(MathF.PI * k / 0.4f), 2) * 0.6f : 0;
            float exhale = k >= 0.45f ? MathF.Pow(MathF.Sin(MathF.PI * (k - 0.45f) / 0.55f), 2) : 0;
            float rattle = 0.7f + 0.3f * MathF.Sin(Tau * 22f * t);
            s[i] = dark.Run((band.Run(n, inhale > 0 ? 1800 : 900, 2f) + low.Run(n, 0.05f) * 2f * rattle) * (inhale + exhale), 0.3f);
        }
        return SoundSynth.Finish(name, s);
    }
}
