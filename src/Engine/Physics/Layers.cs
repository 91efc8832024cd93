namespace Homestead.Engine;

/// <summary>Physics layers (0..31) and the bit masks that queries take.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Volumes on this layer are skipped by queries that use the default mask.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Furniture that has been put down.</summary>
    public const int Item = 8;
    public const int Player = 9;
    public const int Weapon = 10;
    /// <summary>The limbs of a ragdoll.</summary>
    public const int AIBodyPart = 11;
    /// <summary>The main volume of an enemy.</summary>
    public const int AIEntity = 12;
    /// <summary>Sensor and target volumes of enemies.</summary>
    public const int AITrigger = 13;
    /// <summary>Things that draw an enemy's eye (lights, food).</summary>
    public const int VisualAggravator = 14;

    public const int DefaultMask = ~(1 << IgnoreRaycast);
    public const int All = ~0;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "IgnoreRaycast";
        names[Item] = "Item";
        names[Player] = "Player";
        names[Weapon] = "Weapon";
        names[AIBodyPart] = "AI Body Part";
        names[AIEntity] = "AI Entity";
        names[AITrigger] = "AI Trigger";
        names[VisualAggravator] = "Visual Aggravator";
        return names;
    }

    /// <summary>The number of a named layer; -1 for a name no layer has.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
            if (NameToLayer(name) is >= 0 and var layer) mask |= 1 << layer;
        return mask;
    }

    // the common counts without the array a params call makes: a ground ray every stride or every frame of driving took one
    public static int Mask(int a) => Bit(a);
    public static int Mask(int a, int b) => Bit(a) | Bit(b);
    public static int Mask(int a, int b, int c) => Bit(a) | Bit(b) | Bit(c);

    private static int Bit(int layer) =>
        layer is < 0 or > 31 ? throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31") : 1 << layer;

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
