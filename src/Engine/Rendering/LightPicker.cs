namespace Homestead.Engine;

/// <summary>
/// Chooses, for one draw, the few point lights that reach its box: a pixel then loops over those alone.
/// Lights are given as spheres (position, range); the result is a bit mask over their indices.
/// </summary>
public static class LightPicker
{
    /// <summary>Most lights a picker considers in one frame (the bits of the mask).</summary>
    public const int MaxCandidates = 32;

    /// <summary>
    /// The lights whose sphere touches the box, at most <paramref name="max"/> of them: when more reach it, those
    /// that shine strongest on it (brightest where their falloff meets the box's centre) win.
    /// </summary>
    public static uint Pick(BoundingBox box, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges, ReadOnlySpan<float> strengths, int max)
    {
        int n = Math.Min(Math.Min(positions.Length, ranges.Length), Math.Min(strengths.Length, MaxCandidates));
        if (max <= 0 || box.IsEmpty) return 0;
        uint mask = 0;
        int count = 0;
        Span<float> weight = stackalloc float[MaxCandidates];
        for (int i = 0; i < n; i++)
        {
            float r = ranges[i];
            if (!(r > 0) || !float.IsFinite(r)) continue;
            var p = positions[i];
            var nearest = Vector3.Clamp(p, box.Min, box.Max);
            if (Vector3.DistanceSquared(nearest, p) >= r * r) continue;
            float f = MathF.Max(0, 1 - Vector3.Distance(box.Center, p) / r);
            // a box the light stands in (a room's own light) always ranks high, however big the box is
            weight[i] = strengths[i] * MathF.Max(f * f, nearest == p ? 1 : 0.001f);
            mask |= 1u << i;
            count++;
        }
        while (count > max)
        {
            int weakest = -1;
            for (int i = 0; i < n; i++)
                if ((mask & (1u << i)) != 0 && (weakest < 0 || weight[i] < weight[weakest])) weakest = i;
            mask &= ~(1u << weakest);
            count--;
        }
        return mask;
    }
}
