/*
 * Builds a jointed figure for ragdoll tests and measures how it holds together. Skeleton creates
 * the nested scene objects, and Build adds a Ragdoll to their root and hands it the Bones table.
 * The names in the table match the object names in the skeleton, so a rename has to be made in
 * both. WorstGap and Bottom then read a simulated figure: how far its joints have pulled apart,
 * and how low a part reaches.
 */
namespace Homestead.Engine.Tests.Physics;

/// <summary>A ten-bone figure of boxes and capsules, standing with its hips at the given height.</summary>
internal static class BoxFigure
{
    /// <summary>
    /// Hips is the root, and the other ten entries each name the bone they hang from, listed after
    /// it. A limb's Center is minus half its length, such as -0.22 for 0.44, so the shape hangs
    /// down from its joint. Knees and elbows are hinges about x with ranges of opposite sign, so
    /// they bend opposite ways.
    /// </summary>
    public static readonly RagdollBone[] Bones =
    [
        new("Hips", new Vector3(0.32f, 0.2f, 0.2f)) { Shape = RagdollShape.Box, Tag = "Lower Body" },
        new("Chest", new Vector3(0.36f, 0.4f, 0.22f), "Hips") { Shape = RagdollShape.Box, Center = new Vector3(0, 0.2f, 0), SwingLimit = 25, MinAngle = -20, MaxAngle = 20, Tag = "Upper Body" },
        new("Head", new Vector3(0.22f, 0.22f, 0.22f), "Chest") { Shape = RagdollShape.Sphere, Center = new Vector3(0, 0.13f, 0), SwingLimit = 35, Tag = "Head" },
        new("UpperLegL", new Vector3(0.14f, 0.44f, 0.14f), "Hips") { Center = new Vector3(0, -0.22f, 0), SwingLimit = 50, Tag = "Lower Body" },
        new("LowerLegL", new Vector3(0.12f, 0.44f, 0.12f), "UpperLegL") { Center = new Vector3(0, -0.22f, 0), Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = -120, MaxAngle = 0, Tag = "Lower Body" },
        new("UpperLegR", new Vector3(0.14f, 0.44f, 0.14f), "Hips") { Center = new Vector3(0, -0.22f, 0), SwingLimit = 50, Tag = "Lower Body" },
        new("LowerLegR", new Vector3(0.12f, 0.44f, 0.12f), "UpperLegR") { Center = new Vector3(0, -0.22f, 0), Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = -120, MaxAngle = 0, Tag = "Lower Body" },
        new("UpperArmL", new Vector3(0.1f, 0.32f, 0.1f), "Chest") { Center = new Vector3(0, -0.16f, 0), SwingLimit = 70, Tag = "Upper Body" },
        new("LowerArmL", new Vector3(0.09f, 0.3f, 0.09f), "UpperArmL") { Center = new Vector3(0, -0.15f, 0), Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = 0, MaxAngle = 140, Tag = "Upper Body" },
        new("UpperArmR", new Vector3(0.1f, 0.32f, 0.1f), "Chest") { Center = new Vector3(0, -0.16f, 0), SwingLimit = 70, Tag = "Upper Body" },
        new("LowerArmR", new Vector3(0.09f, 0.3f, 0.09f), "UpperArmR") { Center = new Vector3(0, -0.15f, 0), Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = 0, MaxAngle = 140, Tag = "Upper Body" },
    ];

    /// <summary>The skeleton: a root object with nested bone objects, as an animated character has.</summary>
    public static SceneObject Skeleton(Scene scene, Vector3 hips, Quaternion? rotation = null)
    {
        var root = scene.Create("Figure");
        root.Transform.Position = hips;
        root.Transform.Rotation = rotation ?? Quaternion.Identity;
        var bones = new Dictionary<string, Transform>();
        // Creates one bone under an earlier one. The parent is looked up by name in the
        // dictionary, so a bone listed before its parent throws.
        Transform Bone(string name, string? parent, Vector3 local)
        {
            var o = scene.Create(name);
            o.Transform.SetParent(parent is null ? root.Transform : bones[parent], false);
            // Set after parenting, so the offset is measured from the parent bone and not from the
            // world origin.
            o.Transform.LocalPosition = local;
            return bones[name] = o.Transform;
        }
        Bone("Hips", null, Vector3.Zero);
        Bone("Spine", "Hips", new Vector3(0, 0.1f, 0));   // not a part: it rides on the hips
        // Chest sits 0.12 m above the hips through Spine, while its entry in Bones names Hips as
        // parent. The joint therefore has to span an object that has no part of its own.
        Bone("Chest", "Spine", new Vector3(0, 0.02f, 0));
        Bone("Head", "Chest", new Vector3(0, 0.42f, 0));
        Bone("UpperLegL", "Hips", new Vector3(-0.1f, -0.1f, 0));
        // The 0.44 m thigh plus a 0.02 m gap. Adding up 0.1 + 0.46 + 0.44 puts the soles 1.0 m
        // below the hips, so hips at y = 1 stand the figure on a floor at 0.
        Bone("LowerLegL", "UpperLegL", new Vector3(0, -0.46f, 0));
        Bone("UpperLegR", "Hips", new Vector3(0.1f, -0.1f, 0));
        Bone("LowerLegR", "UpperLegR", new Vector3(0, -0.46f, 0));
        Bone("UpperArmL", "Chest", new Vector3(-0.25f, 0.38f, 0));
        Bone("LowerArmL", "UpperArmL", new Vector3(0, -0.34f, 0));
        Bone("UpperArmR", "Chest", new Vector3(0.25f, 0.38f, 0));
        Bone("LowerArmR", "UpperArmR", new Vector3(0, -0.34f, 0));
        return root;
    }

    public static Ragdoll Build(Scene scene, Vector3 hips, Quaternion? rotation = null)
    {
        var ragdoll = Skeleton(scene, hips, rotation).Add<Ragdoll>();
        ragdoll.Build(Bones);
        return ragdoll;
    }

    /// <summary>The widest gap between the two sides of any joint of the ragdoll, in metres.</summary>
    public static float WorstGap(Ragdoll r)
    {
        // Parts without a joint are skipped, and a ragdoll with no joints gives 0.
        float worst = 0;
        foreach (var p in r.Parts)
            if (p.Joint is { } j) worst = MathF.Max(worst, Vector3.Distance(j.WorldAnchor, j.ConnectedWorldAnchor));
        return worst;
    }

    /// <summary>The lowest point of a part's volume, from its shape (the simulation's boxes are padded).</summary>
    public static float Bottom(Volume v)
    {
        var t = v.Transform;
        switch (v)
        {
            // Turning does not change how low a sphere reaches, so the centre is enough. The
            // radius is taken unscaled, which holds for parts at scale 1.
            case SphereVolume s: return t.TransformPoint(s.Center).Y - s.Radius;
            case CapsuleVolume c:
                {
                    // Reaches from the centre to the middle of one round cap. A capsule 0.44 high
                    // with radius 0.07 gives 0.15; the lower of the two cap centres less the
                    // radius is the lowest point at any tilt.
                    var axis = c.Direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * (c.Height / 2 - c.Radius);
                    return MathF.Min(t.TransformPoint(c.Center + axis).Y, t.TransformPoint(c.Center - axis).Y) - c.Radius;
                }
            case BoxVolume b:
                {
                    float low = float.PositiveInfinity;
                    for (int i = 0; i < 8; i++)
                    {
                        // The three low bits of i choose the sign on x, y and z, so 0 to 7 visits
                        // each corner once. For example i = 5 gives +x, -y, +z.
                        var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * b.Size;
                        low = MathF.Min(low, t.TransformPoint(b.Center + corner).Y);
                    }
                    return low;
                }
            // Other shapes fall back to their world bounds, which may reach lower than the shape
            // itself.
            default: return v.Bounds.Min.Y;
        }
    }
}
