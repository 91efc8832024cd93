namespace Homestead.Engine;

/// <summary>The bones of a humanoid, by role.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

public enum PartShape { Box, Capsule, Sphere, Cylinder }

/// <summary>A primitive mesh on a bone: its shape, size (capsules and cylinders: diameter, height, unused), offset from the joint and colour.</summary>
public readonly record struct BodyPart(PartShape Shape, Vector3 Size, Vector3 Offset, Color Color, string? Name = null);

/// <summary>A bone of a skeleton: its name, its parent's name (null for the root), its offset from the parent and its parts.</summary>
public sealed record BoneSpec(string Name, string? Parent, Vector3 Offset, BodyPart[] Parts, HumanBone? Role = null);

/// <summary>
/// The bones of a figure by humanoid role. Sits on the figure's object; the bones are objects below it, each a
/// joint whose children are the meshes of that body part.
/// </summary>
public sealed class Skeleton : Component
{
    private Transform?[] _bones = new Transform?[BoneCount];

    public const int BoneCount = (int)HumanBone.RightFoot + 1;

    /// <summary>The bone in a role, or null when the skeleton has none.</summary>
    public Transform? Bone(HumanBone role) => (uint)role < BoneCount ? _bones[(int)role] : null;

    public Transform? Root => _bones[(int)HumanBone.Hips];

    internal void SetBone(HumanBone role, Transform bone) => _bones[(int)role] = bone;

    /// <summary>
    /// Builds the bones below <paramref name="figure"/> from their specs (parents before children) and adds the
    /// skeleton component. A bone whose parent is unknown is hung from the figure and logged.
    /// </summary>
    public static Skeleton Build(Scene scene, SceneObject figure, IReadOnlyList<BoneSpec> bones, Log? log = null)
    {
        var made = new Dictionary<string, Transform>();
        var skeleton = figure.Get<Skeleton>() ?? figure.Add<Skeleton>();
        var materials = new Dictionary<Color, Material>();
        foreach (var spec in bones)
        {
            if (spec is null || string.IsNullOrEmpty(spec.Name))
            {
                log?.Warning($"skeleton '{figure.Name}': a bone without a name was left out");
                continue;
            }
            var parent = figure.Transform;
            if (spec.Parent is not null && !made.TryGetValue(spec.Parent, out parent!))
            {
                log?.Warning($"skeleton '{figure.Name}': bone '{spec.Name}' names parent '{spec.Parent}', which comes later or not at all");
                parent = figure.Transform;
            }
            var offset = Finite(spec.Offset);
            var bone = scene.Create(spec.Name, parent, offset);
            made[spec.Name] = bone.Transform;
            var role = spec.Role;
            // only an exact role name counts: the parser would also take "3" or "Hips, Head"
            if (role is null && Enum.TryParse<HumanBone>(spec.Name, out var named) && named.ToString() == spec.Name) role = named;
            if (role is { } known) skeleton.SetBone(known, bone.Transform);
            int n = 0;
            foreach (var part in spec.Parts ?? [])
            {
                var size = Finite(part.Size);
                var key = (part.Shape, size);
                Mesh mesh;
                lock (SharedMeshes)
                    if (!SharedMeshes.TryGetValue(key, out mesh!)) SharedMeshes[key] = mesh = MakeMesh(part.Shape, size);
                if (!materials.TryGetValue(part.Color, out var mat)) materials[part.Color] = mat = new Material($"{figure.Name} skin", part.Color);
                var o = scene.Create(part.Name ?? $"{spec.Name} part {n}", bone.Transform, Finite(part.Offset));
                o.Add<MeshRenderer>(m => { m.Mesh = mesh; m.Material = mat; });
                n++;
            }
        }
        return skeleton;
    }

    // figures share their part meshes, so a crowd draws as instances; materials stay per figure, to be tinted alone
    private static readonly Dictionary<(PartShape, Vector3), Mesh> SharedMeshes = [];

    private static Mesh MakeMesh(PartShape shape, Vector3 size) => shape switch
    {
        PartShape.Capsule => MeshFactory.Capsule(MathF.Max(size.X, 1e-3f) / 2, MathF.Max(size.Y, 1e-3f), 12, 4),
        PartShape.Sphere => MeshFactory.Sphere(MathF.Max(size.X, 1e-3f) / 2, 10, 14),
        PartShape.Cylinder => MeshFactory.Cylinder(MathF.Max(size.X, 1e-3f) / 2, MathF.Max(size.Y, 1e-3f), 12),
        _ => MeshFactory.Box(Vector3.Max(size, new Vector3(1e-3f))),
    };

    private static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? Vector3.Clamp(v, new Vector3(-100), new Vector3(100)) : Vector3.Zero;
}
