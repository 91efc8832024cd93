namespace Homestead.Engine;

/// <summary>Physics layers (0..31) and the bit masks that queries take.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Volumes on this layer are skipped by queries that use the default mask.</summary>
    public const int IgnoreRaycast = 2;
    public const int DefaultMask = ~(1 << IgnoreRaycast);
    public const int All = ~0;

    /// <summary>The mask with exactly the given layers set.</summary>
    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "layers are 0..31");
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerQuery { Ignore, Collide }

/// <summary>How a value given to <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>Metres per second added at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>Which sides of a character touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// Where a ray met a volume. <see cref="Transform"/> is the transform of the volume's own object
/// (which may be a child of the body's object); <see cref="Body"/> is the rigid body it belongs to, if any.
/// </summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Volume Volume, RigidBody? Body, Transform Transform);
