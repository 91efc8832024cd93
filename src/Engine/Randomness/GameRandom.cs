namespace Homestead.Engine;

/// <summary>
/// The game's one source of randomness. A run started with the same seed makes the same choices, so tests and
/// headless runs fix the seed and a reported run can be replayed. Bad arguments give the nearest sensible value.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A seed for a run that was not given one.</summary>
    public static int FreshSeed()
    {
#pragma warning disable RS0030 // the one place an unseeded source is right: choosing the seed itself
        return Random.Shared.Next();
#pragma warning restore RS0030
    }

    public int Seed { get; private set; }

    /// <summary>Numbers drawn since the seed was set: with the seed, where the sequence stands.</summary>
    public long Draws { get; private set; }

    /// <summary>Starts the sequence again from this seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        _random = new Random(seed);
    }

    /// <summary>An integer in [0, count); 0 when count is 0 or less.</summary>
    public int Next(int count)
    {
        if (count <= 1) return 0;
        Draws++;
        return _random.Next(count);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return _random.Next(min, max);
    }

    /// <summary>A float in [min, max]; a reversed range is read the right way round, a non-finite end gives the other.</summary>
    public float Range(float min, float max)
    {
        if (!float.IsFinite(min)) return float.IsFinite(max) ? max : 0f;
        if (!float.IsFinite(max)) return min;
        if (max < min) (min, max) = (max, min);
        // the difference of two finite floats can still overflow
        double span = (double)max - min;
        Draws++;
        return (float)Math.Clamp(min + _random.NextDouble() * span, min, max);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value
    {
        get
        {
            Draws++;
            return _random.NextSingle();
        }
    }

    /// <summary>An entry of the list chosen uniformly; the default when the list is empty or null.</summary>
    public T? Pick<T>(IReadOnlyList<T>? list) => list is null || list.Count == 0 ? default : list[Next(list.Count)];
}
