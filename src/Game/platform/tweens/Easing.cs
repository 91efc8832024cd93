/*
 * Turns a tween's linear progress into eased progress. Tween.Advance passes its progress to
 * Evaluate at each step and hands the result to its setter. Evaluate forces the input into 0..1
 * and picks a formula, leaving the bounce curves and two of the longer ones to private helpers.
 * Nothing here holds state. Back and elastic curves leave 0..1 on the way, so setters must cope
 * with values beyond both ends.
 */
namespace Homestead.Game.Platform.Tweens;

/// <summary>The easing curves a tween can follow, by their usual names.</summary>
public enum EaseType
{
    linear,
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    easeInBounce, easeOutBounce, easeInOutBounce,
    easeInBack, easeOutBack, easeInOutBack,
    easeInElastic, easeOutElastic, easeInOutElastic,
}

/// <summary>Maps a tween's progress (0..1) to the eased fraction of the way; 0 and 1 map to themselves.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: with this value easeInBack dips to about -0.1 and
    /// easeOutBack peaks near 1.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(EaseType ease, float t)
    {
        // Math.Clamp lets NaN through, so it is replaced first.
        if (float.IsNaN(t)) t = 0;
        t = Math.Clamp(t, 0f, 1f);
        // InOut curves join two half-size curves at 0.5: easeInOutQuad gives 0.125 at 0.25 and
        // 0.875 at 0.75. Expo and elastic test 0 and 1 explicitly because their powers of two only
        // come close to the ends. An undefined ease value runs linearly.
        return ease switch
        {
            EaseType.linear => t,
            EaseType.easeInQuad => t * t,
            EaseType.easeOutQuad => 1 - (1 - t) * (1 - t),
            EaseType.easeInOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            EaseType.easeInCubic => t * t * t,
            EaseType.easeOutCubic => 1 - MathF.Pow(1 - t, 3),
            EaseType.easeInOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            EaseType.easeInQuart => MathF.Pow(t, 4),
            EaseType.easeOutQuart => 1 - MathF.Pow(1 - t, 4),
            EaseType.easeInOutQuart => t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2,
            EaseType.easeInQuint => MathF.Pow(t, 5),
            EaseType.easeOutQuint => 1 - MathF.Pow(1 - t, 5),
            EaseType.easeInOutQuint => t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2,
            EaseType.easeInSine => 1 - MathF.Cos(t * MathF.PI / 2),
            EaseType.easeOutSine => MathF.Sin(t * MathF.PI / 2),
            EaseType.easeInOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            EaseType.easeInExpo => t == 0 ? 0 : MathF.Pow(2, 10 * t - 10),
            EaseType.easeOutExpo => t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            EaseType.easeInOutExpo => t == 0 ? 0 : t == 1 ? 1
                : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            EaseType.easeInCirc => 1 - MathF.Sqrt(1 - t * t),
            EaseType.easeOutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            EaseType.easeInOutCirc => t < 0.5f
                ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
                : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2,
            EaseType.easeInBounce => 1 - OutBounce(1 - t),
            EaseType.easeOutBounce => OutBounce(t),
            EaseType.easeInOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            EaseType.easeInBack => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t,
            EaseType.easeOutBack => 1 + (BackOvershoot + 1) * MathF.Pow(t - 1, 3) + BackOvershoot * MathF.Pow(t - 1, 2),
            EaseType.easeInOutBack => InOutBack(t),
            EaseType.easeInElastic => t == 0 ? 0 : t == 1 ? 1
                : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3)),
            EaseType.easeOutElastic => t == 0 ? 0 : t == 1 ? 1
                : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1,
            EaseType.easeInOutElastic => InOutElastic(t),
            _ => t,
        };
    }

    /// <summary>
    /// Four parabolas that meet at 1, each later one shallower. As n is d squared, the first
    /// reaches 1 at t = 1/d. The others shift t to their own lowest point and add its height: t =
    /// 0.5 becomes about -0.045 and gives 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Overshoots at both ends, about -0.1 at t = 0.25 and 1.1 at 0.75; the halves meet at 0.5.
    /// </summary>
    private static float InOutBack(float t)
    {
        const float c = BackOvershoot * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
            : (MathF.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
    }

    /// <summary>
    /// The swing grows up to the middle and dies away after it. At t = 0.5 the sine is -1 and the
    /// power 1, so both halves give 0.5.
    /// </summary>
    private static float InOutElastic(float t)
    {
        if (t == 0 || t == 1) return t;
        const float c = 2 * MathF.PI / 4.5f;
        return t < 0.5f
            ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c)) / 2
            : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c) / 2 + 1;
    }
}
