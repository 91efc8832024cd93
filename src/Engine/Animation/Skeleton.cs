using System.Globalization;
using System.Text;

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
        // one white material per figure: the colours are in the vertices, so the figure can still be tinted alone
        Material? skin = null;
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
            var parts = spec.Parts ?? [];
            if (parts.Length == 0) continue;
            skin ??= new Material($"{figure.Name} skin", Color.White);
            var mesh = BoneMesh(parts);
            string name = parts.Length == 1 ? parts[0].Name ?? $"{spec.Name} part 0" : $"{spec.Name} parts";
            scene.Create(name, bone.Transform).Add<MeshRenderer>(m => { m.Mesh = mesh; m.Material = skin; });
        }
        return skeleton;
    }

    /// <summary>
    /// The parts of a bone in one mesh, each part's colour in its vertices: a bone is one draw whatever it wears, and
    /// figures dressed alike share the mesh, so a crowd draws as instances, a call per bone and look.
    /// </summary>
    private static Mesh BoneMesh(BodyPart[] parts)
    {
        var key = new StringBuilder();
        foreach (var p in parts)
            key.Append(CultureInfo.InvariantCulture, $"{p.Shape}{Finite(p.Size)}{Finite(p.Offset)}{p.Color.R:R},{p.Color.G:R},{p.Color.B:R},{p.Color.A:R};");
        string k = key.ToString();
        lock (BoneMeshes)
        {
            if (BoneMeshes.TryGetValue(k, out var shared)) return shared;
            var pieces = new (Mesh, Matrix4x4)[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                var size = Finite(parts[i].Size);
                var plain = PartMesh(parts[i].Shape, size);
                var colors = new Color[plain.VertexCount];
                Array.Fill(colors, parts[i].Color);
                pieces[i] = (new Mesh(plain.Name, plain.Positions, plain.Normals, plain.Uvs, plain.Indices, colors), Matrix4x4.CreateTranslation(Finite(parts[i].Offset)));
            }
            var mesh = MeshFactory.Combine(pieces);
            mesh.Name = $"bone of {parts.Length} parts";
            // looks made on the fly (a colour per figure) could grow it without end; past the cap they are not shared
            if (BoneMeshes.Count < MaxSharedBoneMeshes) BoneMeshes[k] = mesh;
            return mesh;
        }
    }

    private const int MaxSharedBoneMeshes = 4096;
    // memos of meshes made from constant input, shared by every runtime; both are read and filled only under BoneMeshes' lock
    private static readonly Dictionary<string, Mesh> BoneMeshes = [];
    private static readonly Dictionary<(PartShape, Vector3), Mesh> PartMeshes = [];

    private static Mesh PartMesh(PartShape shape, Vector3 size)
    {
        if (!PartMeshes.TryGetValue((shape, size), out var mesh)) PartMeshes[(shape, size)] = mesh = MakeMesh(shape, size);
        return mesh;
    }

    private static Mesh MakeMesh(PartShape shape, Vector3 size) => shape switch
    {
        PartShape.Capsule => MeshFactory.Capsule(MathF.Max(size.X, 1e-3f) / 2, MathF.Max(size.Y, 1e-3f), 8, 2),
        PartShape.Sphere => MeshFactory.Sphere(MathF.Max(size.X, 1e-3f) / 2, 6, 8),
        PartShape.Cylinder => MeshFactory.Cylinder(MathF.Max(size.X, 1e-3f) / 2, MathF.Max(size.Y, 1e-3f), 8),
        _ => MeshFactory.Box(Vector3.Max(size, new Vector3(1e-3f))),
    };

    private static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? Vector3.Clamp(v, new Vector3(-100), new Vector3(100)) : Vector3.Zero;
}
