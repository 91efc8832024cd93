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

    /// <summary>Largest box (its diagonal, metres) whose point lights may be summed at its vertices.</summary>
    public const float MaxPerVertexSize = 1.2f;

    /// <summary>
    /// Whether a draw's point lights can be summed at its vertices instead of at every pixel: worth it for a small
    /// box close to the eye, which covers many pixels with few vertices (a figure's limbs up close), and right only
    /// while each chosen light stands well away from the box, so its falloff and direction barely change across it.
    /// A far or large box keeps them per pixel. <paramref name="minAngle"/> is the smallest size on screen, as box
    /// diagonal over distance from the eye.
    /// </summary>
    public static bool PerVertex(BoundingBox box, Vector3 eye, uint mask, ReadOnlySpan<Vector3> positions, float minAngle)
    {
        if (mask == 0 || box.IsEmpty) return false;
        float size = box.Size.Length();
        if (!(size <= MaxPerVertexSize)) return false;
        float eyeDistance = Vector3.Distance(Vector3.Clamp(eye, box.Min, box.Max), eye);
        if (size < minAngle * eyeDistance) return false;
        int n = Math.Min(positions.Length, MaxCandidates);
        for (int i = 0; i < n; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            var p = positions[i];
            if (Vector3.Distance(Vector3.Clamp(p, box.Min, box.Max), p) < size) return false;
        }
        return true;
    }
}
