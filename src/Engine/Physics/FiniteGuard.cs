namespace Homestead.Engine;

/// <summary>
/// Keeps NaN and infinity out of the simulation, which throws on them (or spreads them to every body it touches).
/// A rejected value is logged once per component until a good value comes back.
/// </summary>
internal static class FiniteGuard
{
    public static bool Ok(float v) => float.IsFinite(v);
    public static bool Ok(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Ok(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool Ok(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) &&
        float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43);

    /// <summary>Whether a value a component was given may go to the simulation; one that may not is logged.</summary>
    public static bool Accepts(Component c, string what, float v)
    {
        if (Ok(v)) return true;
        Reject(c, what, v);
        return false;
    }

    /// <inheritdoc cref="Accepts(Component, string, float)"/>
    public static bool Accepts(Component c, string what, Vector3 v)
    {
        if (Ok(v)) return true;
        Reject(c, what, v);
        return false;
    }

    /// <inheritdoc cref="Accepts(Component, string, float)"/>
    public static bool Accepts(Component c, string what, Quaternion q)
    {
        if (Ok(q)) return true;
        Reject(c, what, q);
        return false;
    }

    /// <summary>Logs that a component's value was kept out of the physics; the caller keeps its last good value.</summary>
    public static void Reject(Component c, string what, object value, Log? log = null)
    {
        var on = c.SceneObject ?? c.SettingUpOn;
        (log ?? on?.Scene?.Runtime?.Log)?.Error($"physics: {c.GetType().Name} on {(on is null ? "an object being set up" : $"'{on.Path}'")} got a non-finite {what} ({value}); it was not passed to the simulation");
    }
}
