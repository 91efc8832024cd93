namespace Homestead.Engine;

/// <summary>Which volume setting a sound source follows.</summary>
public enum SoundGroup { Effects, Music }

/// <summary>
/// The player's volume settings for one runtime: the master volume goes to the sound device, the group
/// volumes scale every sound source of their group. A change reaches what plays next; one-shots already
/// sounding finish at the old level.
/// </summary>
public sealed class AudioMix
{
    private readonly Runtime _rt;
    private float _master = 1f, _effects = 1f, _music = 1f;
    private GameRandom? _random;
    private int _randomFrom;

    internal AudioMix(Runtime rt) => _rt = rt;

    /// <summary>0..1, kept here and handed to the device, so a device set later gets it too (<see cref="ApplyToDevice"/>).</summary>
    public float Master
    {
        get => _master;
        set { _master = Clean(value); ApplyToDevice(); }
    }

    public float Effects { get => _effects; set => _effects = Clean(value); }
    public float Music { get => _music; set => _music = Clean(value); }

    /// <summary>
    /// The sounds' own random choices (pitch variation, when a zombie breathes), seeded from the run's seed: the same
    /// seed gives the same sounds, and what the sounds draw never changes what the game itself chooses next.
    /// </summary>
    public GameRandom Random
    {
        get
        {
            int seed = _rt.Random.Seed;
            if (_random is null || _randomFrom != seed)
            {
                _randomFrom = seed;
                _random = new GameRandom(unchecked(seed * 31 + 0x50D5));
            }
            return _random;
        }
    }

    public float VolumeOf(SoundGroup group) => group == SoundGroup.Music ? _music : _effects;

    public void ApplyToDevice() => _rt.Audio.MasterVolume = _master;

    // NaN and infinities come from stored settings; they mean "not set"
    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
