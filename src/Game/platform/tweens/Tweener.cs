namespace Homestead.Game.Platform.Tweens;

/// <summary>
/// Starts tweens on scene objects: the alpha of an opacity group, the position, rotation and scale of a transform,
/// and the place and size of a widget rect. Each returns the tween to set a delay, a loop or real time on.
/// </summary>
public static class Tweener
{
    public static Tween Value(SceneObject owner, float duration, EaseType ease, Action<float> apply)
    {
        var runner = owner.Get<TweenRunner>() ?? owner.Add<TweenRunner>();
        return runner.Add(new Tween(apply, duration, ease));
    }

    public static Tween Alpha(OpacityGroup group, float from, float to, float duration, EaseType ease)
    {
        group.Alpha = from;
        return Value(group.SceneObject, duration, ease, k => group.Alpha = Lerp(from, to, k));
    }

    /// <summary>World position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration, EaseType ease)
    {
        Vector3 from = t.Position;
        return Value(t.SceneObject, duration, ease, k => t.Position = from + (to - from) * k);
    }

    /// <summary>Turns by an angle (degrees) about a world axis from where it stands now.</summary>
    public static Tween RotateAround(Transform t, Vector3 axis, float degrees, float duration, EaseType ease)
    {
        Quaternion from = t.Rotation;
        var unit = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.UnitY;
        return Value(t.SceneObject, duration, ease,
            k => t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(unit, degrees * k * MathF.PI / 180f) * from));
    }

    /// <summary>Local scale.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration, EaseType ease)
    {
        Vector3 from = t.LocalScale;
        return Value(t.SceneObject, duration, ease, k => t.LocalScale = from + (to - from) * k);
    }

    /// <summary>A widget's offset from its anchor, in canvas units.</summary>
    public static Tween MoveRect(UiRect rect, Vector2 to, float duration, EaseType ease)
    {
        Vector2 from = rect.AnchoredPosition;
        return Value(rect.SceneObject, duration, ease, k => rect.AnchoredPosition = Vector2.Lerp(from, to, k));
    }

    /// <summary>A widget's size from a factor of a base size to another (widgets scale by their size).</summary>
    public static Tween ScaleRect(UiRect rect, Vector2 baseSize, float fromFactor, float toFactor, float duration, EaseType ease)
    {
        rect.Size = baseSize * fromFactor;
        return Value(rect.SceneObject, duration, ease, k => rect.Size = baseSize * Lerp(fromFactor, toFactor, k));
    }

    /// <summary>Stops every tween running on the object.</summary>
    public static void CancelAll(SceneObject owner)
    {
        if (owner.Get<TweenRunner>() is { } r) r.CancelAll();
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;
}
