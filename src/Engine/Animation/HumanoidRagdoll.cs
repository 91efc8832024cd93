namespace Homestead.Engine;

/// <summary>
/// A ragdoll for a humanoid figure, switched with its animation: while the controller animates, the parts are
/// kinematic and follow the bones; <see cref="Drop"/> stops the controller and lets the figure fall;
/// <see cref="StandUp"/> records where it lies and blends back into the animated pose.
/// </summary>
public sealed class HumanoidRagdoll : Component, IAfterAnimation
{
    private float _blend = 1, _blendSeconds;

    /// <summary>Kilograms of the whole figure.</summary>
    public float TotalMass = 70f;

    public Ragdoll? Ragdoll { get; private set; }

    /// <summary>True from <see cref="Drop"/> until <see cref="StandUp"/>.</summary>
    public bool IsDown { get; private set; }

    /// <summary>True while the figure blends from where it lay back into its animation.</summary>
    public bool IsBlending => _blend < 1;

    /// <summary>
    /// The main bones of a humanoid skeleton, each sized to the box around its parts (a forearm takes in its hand):
    /// boxes for the hips, spine, chest and head, capsules for the limbs, elbows and knees as hinges.
    /// </summary>
    public static RagdollBone[] Bones(IReadOnlyList<BoneSpec>? skeleton = null)
    {
        var specs = new Dictionary<string, BoneSpec>();
        foreach (var s in skeleton ?? Humanoid.Bones(HumanoidLook.Zombie))
            if (s is not null && !string.IsNullOrEmpty(s.Name)) specs[s.Name] = s;

        var list = new List<RagdollBone>();
        void Add(string name, string? parent, RagdollShape shape, string tag, Func<RagdollBone, RagdollBone> tune, string? takeIn = null)
        {
            if (!specs.TryGetValue(name, out var spec)) return;
            var (min, max) = Bounds(spec, Vector3.Zero);
            // a limb's capsule runs on past the hand or foot it carries, so they do not sink into the floor
            if (takeIn is not null && specs.TryGetValue(takeIn, out var end) && end.Parts is { Length: > 0 })
            {
                var (endMin, endMax) = Bounds(end, end.Offset);
                min.Y = MathF.Min(min.Y, endMin.Y);
                max.Y = MathF.Max(max.Y, endMax.Y);
            }
            var size = max - min;
            if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) return;
            list.Add(tune(new RagdollBone(name, size, parent) { Shape = shape, Center = (min + max) / 2, Tag = tag }));
        }

        Add("Hips", null, RagdollShape.Box, "Lower Body", b => b);
        Add("Spine", "Hips", RagdollShape.Box, "Upper Body", b => b with { SwingLimit = 20, MinAngle = -15, MaxAngle = 15 });
        Add("Chest", "Spine", RagdollShape.Box, "Upper Body", b => b with { SwingLimit = 20, MinAngle = -15, MaxAngle = 15 });
        Add("Head", "Chest", RagdollShape.Box, "Head", b => b with { SwingLimit = 35, MinAngle = -40, MaxAngle = 40 });
        foreach (var side in new[] { "Left", "Right" })
        {
            Add($"{side}UpperArm", "Chest", RagdollShape.Capsule, "Upper Body", b => b with { SwingLimit = 70, MinAngle = -45, MaxAngle = 45 });
            Add($"{side}LowerArm", $"{side}UpperArm", RagdollShape.Capsule, "Upper Body",
                b => b with { Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = 0, MaxAngle = 140 }, $"{side}Hand");
            Add($"{side}UpperLeg", "Hips", RagdollShape.Capsule, "Lower Body", b => b with { SwingLimit = 50, MinAngle = -20, MaxAngle = 20 });
            Add($"{side}LowerLeg", $"{side}UpperLeg", RagdollShape.Capsule, "Lower Body",
                b => b with { Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = -120, MaxAngle = 0 }, $"{side}Foot");
        }
        // a capsule is as wide as its limb, not as wide as the shoulder ball or the foot it took in
        for (int i = 0; i < list.Count; i++)
            if (list[i].Shape == RagdollShape.Capsule && specs[list[i].Name].Parts is { Length: > 0 } parts)
            {
                float across = 0;
                foreach (var p in parts) if (p.Shape is PartShape.Capsule or PartShape.Cylinder) across = MathF.Max(across, MathF.Abs(p.Size.X));
                if (across > 0) list[i] = list[i] with { Size = new Vector3(across, list[i].Size.Y, across), Center = list[i].Center with { X = 0, Z = 0 } };
            }
        return [.. list];
    }

    private static (Vector3 Min, Vector3 Max) Bounds(BoneSpec spec, Vector3 shift)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in spec.Parts ?? [])
        {
            var half = Vector3.Abs(p.Size) / 2;
            if (!FiniteGuard.Ok(half) || !FiniteGuard.Ok(p.Offset)) continue;
            min = Vector3.Min(min, shift + p.Offset - half);
            max = Vector3.Max(max, shift + p.Offset + half);
        }
        return FiniteGuard.Ok(min) && FiniteGuard.Ok(max) ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Builds the ragdoll on this figure's skeleton (again, if it was built); returns how many parts were made.</summary>
    public int Build(IReadOnlyList<BoneSpec>? skeleton = null, Log? log = null)
    {
        Ragdoll ??= GetComponent<Ragdoll>() ?? SceneObject.Add<Ragdoll>();
        Ragdoll.TotalMass = TotalMass;
        IsDown = false;
        _blend = 1;
        return Ragdoll.Build(Bones(skeleton), log);
    }

    /// <summary>
    /// Stops the animation and lets the figure fall, keeping the speed the animation gave its parts; an impulse
    /// (newton-seconds) pushes the part nearest the hit point.
    /// </summary>
    public void Drop(Vector3? hitPoint = null, Vector3 impulse = default)
    {
        if (Ragdoll is not { Parts.Count: > 0 } ragdoll) return;
        if (GetComponent<AnimationController>() is { } c) c.Enabled = false;
        ragdoll.IsKinematic = false;
        IsDown = true;
        _blend = 1;
        if (hitPoint is { } at) ragdoll.AddImpulseAt(at, impulse);
    }

    /// <summary>
    /// Hands the fallen figure back to its animation, blending from where it lies over the seconds given. With
    /// <paramref name="getUp"/>, the figure is turned and placed the way the get-up clips start (on its back feet
    /// ahead, on its front head ahead) and the matching get-up is triggered; otherwise its origin just moves under
    /// the hips. Returns the get-up state triggered, or null.
    /// </summary>
    public string? StandUp(float seconds = 0.4f, bool getUp = true)
    {
        if (Ragdoll is not { Parts.Count: > 0 } ragdoll || !IsDown) return null;
        var controller = GetComponent<AnimationController>();
        var hips = ragdoll.Parts[0].Bone;
        Vector3 at = hips.Position;
        Quaternion turn = hips.Rotation;
        string? state = null;
        if (FiniteGuard.Ok(at) && FiniteGuard.Ok(turn))
        {
            var flatHips = new Vector3(at.X, Transform.Position.Y, at.Z);
            var torso = Vector3.Transform(Vector3.UnitY, turn);
            var head = new Vector3(torso.X, 0, torso.Z);
            if (getUp && controller is not null && head.LengthSquared() > 0.04f)
            {
                head = Vector3.Normalize(head);
                bool onBack = Vector3.Transform(-Vector3.UnitZ, turn).Y > 0;
                var forward = onBack ? -head : head;
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-forward.X, -forward.Z));
                // both clips start with the hips half a metre from the origin, toward the head
                Transform.Position = flatHips - 0.5f * head;
                state = onBack ? HumanoidClips.GetUpFromBack : HumanoidClips.GetUpFromFront;
            }
            else Transform.Position = flatHips;
            // the figure's origin moved, not the body: the bones keep where they lie
            hips.Position = at;
            hips.Rotation = turn;
        }
        ragdoll.RecordPose();
        ragdoll.IsKinematic = true;
        if (controller is not null)
        {
            controller.Enabled = true;
            var trigger = state == HumanoidClips.GetUpFromBack ? HumanoidClips.GetUpFromBackTrigger : HumanoidClips.GetUpFromFrontTrigger;
            if (state is not null && controller.HasParameter(trigger)) controller.SetTrigger(trigger);
            else state = null;
        }
        IsDown = false;
        _blendSeconds = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        _blend = _blendSeconds > 0 ? 0 : 1;
        return state;
    }

    void IAfterAnimation.AfterAnimation()
    {
        if (_blend >= 1 || Ragdoll is null) return;
        _blend = MathF.Min(1, _blend + Time.DeltaTime / _blendSeconds);
        float x = _blend;
        Ragdoll.BlendFromRecorded(x * x * (3 - 2 * x));
    }
}
