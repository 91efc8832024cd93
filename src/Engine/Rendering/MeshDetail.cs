namespace Homestead.Engine;

/// <summary>
/// Coarser copies of a renderer's mesh for distance: level k (1..) is drawn from <see cref="Distances"/>[k-1] metres
/// on, measured from the eye to the nearest point of the renderer's box. The meshes keep the sub-meshes of the
/// first level, so the material slots stay the same. Shared by every copy of a template; never changed once made.
/// </summary>
public sealed class MeshDetail
{
    /// <summary>Share of a switch distance the eye must pass it by before the level changes, so it does not flicker there.</summary>
    public const float Hysteresis = 0.1f;

    private readonly Mesh[] _levels;
    private readonly float[] _distances;

    /// <param name="levels">The coarser meshes, finest first.</param>
    /// <param name="distances">Where each of them starts, in metres, increasing.</param>
    public MeshDetail(Mesh[] levels, float[] distances)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(distances);
        if (levels.Length != distances.Length) throw new ArgumentException("one distance per level", nameof(distances));
        for (int i = 0; i < distances.Length; i++)
            if (!float.IsFinite(distances[i]) || distances[i] <= 0 || (i > 0 && distances[i] <= distances[i - 1]))
                throw new ArgumentException("distances must be positive, finite and increasing", nameof(distances));
        _levels = levels;
        _distances = distances;
    }

    /// <summary>How many coarser levels there are (level 0 is the renderer's own mesh).</summary>
    public int Count => _levels.Length;
    public IReadOnlyList<float> Distances => _distances;

    /// <summary>The mesh of level 1..<see cref="Count"/>; level 0 or below is the given mesh.</summary>
    public Mesh MeshFor(int level, Mesh finest) => level <= 0 ? finest : _levels[Math.Min(level, _levels.Length) - 1];

    /// <summary>The level for this distance, from the level drawn last; past an edge by less than the hysteresis it stays.</summary>
    public int Choose(float distance, int current) => Choose(_distances, distance, current);

    /// <summary>
    /// The band of <paramref name="distance"/> among the switch distances (0 below the first), moving from
    /// <paramref name="current"/> only once the distance is past an edge by <see cref="Hysteresis"/> of it.
    /// A distance that is not a number keeps the current level.
    /// </summary>
    public static int Choose(ReadOnlySpan<float> distances, float distance, int current)
    {
        int level = Math.Clamp(current, 0, distances.Length);
        if (float.IsNaN(distance)) return level;
        while (level < distances.Length && distance > distances[level] * (1 + Hysteresis)) level++;
        while (level > 0 && distance < distances[level - 1] * (1 - Hysteresis)) level--;
        return level;
    }
}
