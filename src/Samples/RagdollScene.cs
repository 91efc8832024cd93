/*
 * Sets up a small demo room and drives three ragdoll figures through a repeating cycle. Build
 * creates the room, camera and caption, then has Figure assemble each body: Bare lays out bone
 * objects from Skeleton, Figure hangs a visible shape on each simulated bone and builds the
 * ragdoll from Bones. The ragdolls are handed to one RagdollShow, which keeps a clock and a phase
 * per figure and moves them from standing to lying to getting up. Bones and Skeleton are tied
 * together by bone name, so a rename has to be made in both tables.
 */
namespace Homestead.Samples;

/// <summary>
/// Box figures on a floor: each stands (its arms swaying), goes limp and falls with a push, lies a while, then
/// blends back up into its standing pose. Clicking a figure knocks it over from where the click hit it.
/// </summary>
public static class RagdollScene
{
    public const string Name = "Ragdolls";

    /// <summary>The figure's main bones; all boxes (a sphere head), so what is drawn is exactly what collides.</summary>
    public static readonly ImmutableArray<RagdollBone> Bones =
    [
        new("Hips", new Vector3(0.32f, 0.2f, 0.2f)) { Shape = RagdollShape.Box, Tag = "Lower Body" },
        new("Chest", new Vector3(0.36f, 0.4f, 0.22f), "Hips") { Shape = RagdollShape.Box, Center = new Vector3(0, 0.2f, 0), SwingLimit = 25, MinAngle = -20, MaxAngle = 20, Tag = "Upper Body" },
        new("Head", new Vector3(0.22f, 0.22f, 0.22f), "Chest") { Shape = RagdollShape.Sphere, Center = new Vector3(0, 0.13f, 0), SwingLimit = 35, Tag = "Head" },
        new("UpperLegL", new Vector3(0.14f, 0.44f, 0.14f), "Hips") { Shape = RagdollShape.Box, Center = new Vector3(0, -0.22f, 0), SwingLimit = 50, Tag = "Lower Body" },
        new("LowerLegL", new Vector3(0.12f, 0.44f, 0.12f), "UpperLegL") { Shape = RagdollShape.Box, Center = new Vector3(0, -0.22f, 0), Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = -120, MaxAngle = 0, Tag = "Lower Body" },
        new("UpperLegR", new Vector3(0.14f, 0.44f, 0.14f), "Hips") { Shape = RagdollShape.Box, Center = new Vector3(0, -0.22f, 0), SwingLimit = 50, Tag = "Lower Body" },
        new("LowerLegR", new Vector3(0.12f, 0.44f, 0.12f), "UpperLegR") { Shape = RagdollShape.Box, Center = new Vector3(0, -0.22f, 0), Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = -120, MaxAngle = 0, Tag = "Lower Body" },
        new("UpperArmL", new Vector3(0.1f, 0.32f, 0.1f), "Chest") { Shape = RagdollShape.Box, Center = new Vector3(0, -0.16f, 0), SwingLimit = 70, Tag = "Upper Body" },
        new("LowerArmL", new Vector3(0.09f, 0.3f, 0.09f), "UpperArmL") { Shape = RagdollShape.Box, Center = new Vector3(0, -0.15f, 0), Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = 0, MaxAngle = 140, Tag = "Upper Body" },
        new("UpperArmR", new Vector3(0.1f, 0.32f, 0.1f), "Chest") { Shape = RagdollShape.Box, Center = new Vector3(0, -0.16f, 0), SwingLimit = 70, Tag = "Upper Body" },
        new("LowerArmR", new Vector3(0.09f, 0.3f, 0.09f), "UpperArmR") { Shape = RagdollShape.Box, Center = new Vector3(0, -0.15f, 0), Joint = RagdollJointKind.Hinge, Axis = Vector3.UnitX, MinAngle = 0, MaxAngle = 140, Tag = "Upper Body" },
    ];

    // where each bone sits on its parent in the standing pose
    private static readonly ImmutableArray<(string Name, string? Parent, Vector3 Local)> Skeleton =
    [
        ("Hips", null, Vector3.Zero),
        ("Spine", "Hips", new Vector3(0, 0.1f, 0)),
        ("Chest", "Spine", new Vector3(0, 0.02f, 0)),
        ("Head", "Chest", new Vector3(0, 0.42f, 0)),
        ("UpperLegL", "Hips", new Vector3(-0.1f, -0.1f, 0)),
        ("LowerLegL", "UpperLegL", new Vector3(0, -0.46f, 0)),
        ("UpperLegR", "Hips", new Vector3(0.1f, -0.1f, 0)),
        ("LowerLegR", "UpperLegR", new Vector3(0, -0.46f, 0)),
        ("UpperArmL", "Chest", new Vector3(-0.25f, 0.38f, 0)),
        ("LowerArmL", "UpperArmL", new Vector3(0, -0.34f, 0)),
        ("UpperArmR", "Chest", new Vector3(0.25f, 0.38f, 0)),
        ("LowerArmR", "UpperArmR", new Vector3(0, -0.34f, 0)),
    ];

    /// <summary>
    /// The camera exists before the show component that takes a reference to it, and the figures
    /// are added to the show while the scene is still being built, because the show sizes its
    /// per-figure lists on its first frame.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = scene.Create("Ragdoll root");
        root.Add<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.34f, 0.34f, 0.38f);
            l.ClearColor = new Color(0.1f, 0.11f, 0.14f);
            l.FogColor = new Color(0.1f, 0.11f, 0.14f);
            l.FogDensity = 0.02f;
        });

        var floorLook = new Material("floor", new Color(0.8f, 0.8f, 0.78f), TextureFactory.Checker(64, 8, new Color(0.62f, 0.6f, 0.56f), new Color(0.78f, 0.76f, 0.7f))) { UvScale = new Vector2(6, 6) };
        // The slab is 0.2 thick and centred at y = -0.1, so its top lies at y = 0, the height the
        // figures' feet are worked out for. The mesh and the collision box carry the same size and
        // must change together.
        var floor = scene.Create("Floor", root.Transform, new Vector3(0, -0.1f, -1));
        floor.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(12, 0.2f, 10)); r.Material = floorLook; r.IsStatic = true; });
        floor.Add<BoxVolume>(b => b.Size = new Vector3(12, 0.2f, 10));
        var wallLook = new Material("wall", new Color(0.55f, 0.6f, 0.68f));
        var wall = scene.Create("Back wall", root.Transform, new Vector3(0, 1.5f, -4));
        wall.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(12, 3, 0.2f)); r.Material = wallLook; r.IsStatic = true; });
        wall.Add<BoxVolume>(b => b.Size = new Vector3(12, 3, 0.2f));

        scene.Create("Sun", root.Transform).Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.9f); l.Intensity = 0.8f; })
            .Transform.LocalEulerAngles = new Vector3(-55, 25, 0);
        scene.Create("Lamp", root.Transform, new Vector3(0, 2.6f, 0.5f)).Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.85f, 0.7f); l.Intensity = 1f; l.Range = 8f; });

        var eye = scene.Create("Main camera", null, new Vector3(0, 1.7f, 3.6f));
        eye.Transform.LookAt(new Vector3(0, 0.7f, -0.6f));
        var camera = eye.Add<Camera>(c => c.FieldOfView = 60f);

        // One colour per figure; the loop below indexes this array up to 2, so raising the figure
        // count needs more colours too.
        var colors = new[] { new Color(0.8f, 0.3f, 0.25f), new Color(0.3f, 0.55f, 0.8f), new Color(0.4f, 0.7f, 0.35f) };
        var show = root.Add<RagdollShow>(s => s.Camera = camera);
        // Hips at y = 1.0 put the feet exactly on the floor: 1.0 - 0.1 to the upper leg, - 0.46 to
        // the lower leg gives 0.44, and that leg's box reaches 0.44 down to 0. The positions come
        // out as x = -1.4, 0, 1.4 with z = -0.8, -0.5, -0.8, so the middle figure stands a little
        // nearer the camera.
        for (int i = 0; i < 3; i++)
            show.Figures.Add(Figure(scene, root.Transform, $"Figure {i + 1}", new Vector3(-1.4f + 1.4f * i, 1.0f, -0.8f + 0.3f * (i % 2)), colors[i]));

        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();
        var panel = scene.Create("Panel", canvas.Transform);
        panel.Add<UiRect>(r => r.At(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(430, 84)));
        panel.Add<UiImage>(i => { i.Color = new Color(0.06f, 0.07f, 0.1f, 0.78f); i.RaycastTarget = false; });
        var title = scene.Create("Title", panel.Transform);
        title.Add<UiRect>(r => r.At(UiAnchor.Top, new Vector2(0, 8), new Vector2(410, 34)));
        title.Add<Label>(l => { l.Text = "Ragdolls"; l.FontSize = 28; l.Bold = true; });
        var hint = scene.Create("Hint", panel.Transform);
        hint.Add<UiRect>(r => r.At(UiAnchor.Top, new Vector2(0, 46), new Vector2(410, 28)));
        hint.Add<Label>(l => { l.Text = "Click a figure to knock it over"; l.FontSize = 20; });
    }

    /// <summary>The figure's bone objects in their standing pose, with the hips at the given point; no ragdoll yet.</summary>
    public static SceneObject Bare(Scene scene, Transform? parent, string name, Vector3 hips, out Dictionary<string, Transform> bones)
    {
        var figure = scene.Create(name, parent, hips);
        bones = [];
        // Parents must come before their children in Skeleton, as bones[up] throws for a name not
        // yet created. Spine is created here as a plain link in the chain; it has no entry in
        // Bones, where Chest names Hips as its parent.
        foreach (var (bone, up, local) in Skeleton)
            bones[bone] = scene.Create(bone, up is null ? figure.Transform : bones[up], local).Transform;
        return figure;
    }

    /// <summary>
    /// Returns the ragdoll rather than the figure object, since the show works on ragdolls and
    /// reaches the figure through their Transform.
    /// </summary>
    private static Ragdoll Figure(Scene scene, Transform parent, string name, Vector3 hips, Color color)
    {
        var figure = Bare(scene, parent, name, hips, out var bones);

        var skin = new Material($"{name} body", color);
        var head = new Material($"{name} head", new Color(0.93f, 0.8f, 0.66f));
        foreach (var spec in Bones)
        {
            // The shape is a child of the bone, shifted by the spec's Center, so it follows the
            // bone however physics or the pose moves it. A sphere takes its radius from half of
            // Size.X, which for the head is 0.11.
            var look = scene.Create("Look", bones[spec.Name], spec.Center);
            var mesh = spec.Shape == RagdollShape.Sphere ? MeshFactory.Sphere(spec.Size.X / 2) : MeshFactory.Box(spec.Size);
            look.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = spec.Shape == RagdollShape.Sphere ? head : skin; });
        }
        var ragdoll = figure.Add<Ragdoll>(r => r.TotalMass = 60);
        // Called last, when the bone objects that the specs refer to by name already stand in
        // their pose below the figure.
        ragdoll.Build(Bones);
        return ragdoll;
    }

    /// <summary>Runs the stand, fall, lie, get-up cycle of each figure, and knocks over clicked ones.</summary>
    public sealed class RagdollShow : Component, IEveryFrame
    {
        // the first fall comes soon; after getting up a figure stands a while, to be clicked
        private const float FirstStand = 2f, Stand = 6f, Lie = 3.5f, GetUp = 1.2f;

        /// <summary>
        /// Has to be filled before the first frame. The private lists below are parallel to it by
        /// index and get their entries just once, so a figure added later would be indexed past
        /// their end.
        /// </summary>
        public readonly List<Ragdoll> Figures = [];
        public Camera? Camera;

        private readonly List<BonePose[]> _standing = [];
        private readonly List<float> _clock = [];
        private readonly List<int> _phase = [];   // 0 standing, 1 lying, 2 getting up
        private readonly List<bool> _fellOnce = [];

        protected override void FirstFrame()
        {
            foreach (var f in Figures)
            {
                // Copied into an array of its own, because RecordPose is called again on the same
                // ragdoll when it lies on the floor, and the standing pose must survive that.
                _standing.Add([.. f.RecordPose()]);
                // Count is read before the add, so the clocks start at 0, -0.7 and -1.4 seconds.
                // With a first stand of 2 seconds, the figures fall one after another at about 2,
                // 2.7 and 3.4 seconds instead of together.
                _clock.Add(-0.7f * _clock.Count);
                _phase.Add(0);
                _fellOnce.Add(false);
            }
        }

        void IEveryFrame.EveryFrame()
        {
            // Handled before the loop, so a figure knocked over by this click is already in the
            // lying phase below and its bones are not set back to the standing pose in the same
            // frame.
            if (Input.PointerDown && Camera is { } cam) Click(cam, Input.PointerPosition);
            for (int i = 0; i < Figures.Count; i++)
            {
                var f = Figures[i];
                _clock[i] += Time.DeltaTime;
                float t = _clock[i];
                switch (_phase[i])
                {
                    case 0:
                        // Pose comes first because it rewrites the recorded bones, arms included;
                        // Sway then replaces the upper arms' rotation. Swapped, the sway would be
                        // lost.
                        Pose(i);
                        // the arms sway while it stands: the kinematic parts follow
                        Sway(f, t);
                        // The push goes along -z, away from the camera, and is applied above the
                        // bone of the second part, so the order of Bones matters here. The wait is
                        // 2 seconds before the first fall and 6 after that.
                        if (t > (_fellOnce[i] ? Stand : FirstStand)) Fall(i, f.Parts[1].Bone.Position + new Vector3(0, 0.25f, 0.12f), new Vector3(0, 0, -70));
                        break;
                    case 1:
                        if (t > Lie)
                        {
                            // The fallen pose has to be recorded before the next frame's Pose call
                            // overwrites the bones, as it is the starting point of the get-up
                            // blend. Going kinematic hands the bones back from physics to the pose
                            // code.
                            f.RecordPose();
                            f.IsKinematic = true;
                            _phase[i] = 2;
                            _clock[i] = 0;
                        }
                        break;
                    default:
                        // The bones are set to the target pose first, then blended from the
                        // recorded fallen pose towards it. The weight eases from 0 to 1 over 1.2
                        // seconds; at 0.6 seconds it is 0.5.
                        Pose(i);
                        f.BlendFromRecorded(Smooth(t / GetUp));
                        // The weight has reached 1 by now, since Smooth clamps a late frame's
                        // overshoot. Restarting the clock at 0 also starts the sway at a sine of
                        // about zero for both arms, so they don't jump.
                        if (t >= GetUp) { _phase[i] = 0; _clock[i] = 0; }
                        break;
                }
            }
        }

        private static float Smooth(float x)
        {
            x = Math.Clamp(x, 0, 1);
            // An ease curve with zero slope at both ends, so the rise starts and stops gently:
            // 0.25 gives about 0.16, 0.5 gives 0.5 and 0.75 gives about 0.84.
            return x * x * (3 - 2 * x);
        }

        /// <summary>The standing pose, as animation would set it each frame.</summary>
        private void Pose(int i)
        {
            foreach (var p in _standing[i]) { p.Bone.LocalPosition = p.LocalPosition; p.Bone.LocalRotation = p.LocalRotation; }
        }

        private static void Sway(Ragdoll f, float t)
        {
            // The swing is at most 0.35 radians, about 20 degrees, either way, with a period of 2π
            // / 2.2, about 2.9 seconds. The half-turn offset on the right arm makes the two swing
            // opposite to each other.
            foreach (var p in f.Parts)
            {
                string n = p.Bone.SceneObject.Name;
                if (n is "UpperArmL" or "UpperArmR")
                    p.Bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f * MathF.Sin(t * 2.2f + (n == "UpperArmL" ? 0 : MathF.PI)));
            }
        }

        /// <summary>
        /// Shared by the timed fall and by clicks. Physics must take over before the impulse, as a
        /// kinematic body does not answer to one. Phase and clock change together, so the lying
        /// time counts from this push.
        /// </summary>
        private void Fall(int i, Vector3 at, Vector3 impulse)
        {
            var f = Figures[i];
            f.IsKinematic = false;
            f.AddImpulseAt(at, impulse);
            _fellOnce[i] = true;
            _phase[i] = 1;
            _clock[i] = 0;
        }

        private void Click(Camera cam, Vector2 pixel)
        {
            var screen = Engine.Screen;
            var (origin, direction) = cam.ScreenPointToRay(pixel, screen.Width, screen.Height);
            // Tests the AIBodyPart layer up to 30 units from the camera; a click that finds
            // nothing there leaves the figures as they are.
            if (!Physics.Raycast(origin, direction, out var hit, 30, Layers.Mask(Layers.AIBodyPart))) return;
            for (int i = 0; i < Figures.Count; i++)
            {
                // The ray hits a single body part, so its owner is found by walking up the
                // hierarchy to a figure's root.
                if (!hit.Transform.IsChildOf(Figures[i].Transform)) continue;
                // A figure already down just gets a weaker push, and its clock restarts, so it
                // lies another 3.5 seconds after the last click. One that is standing or halfway
                // up falls anew, which breaks off the get-up blend.
                if (_phase[i] == 1) { Figures[i].AddImpulseAt(hit.Point, direction * 50); _clock[i] = 0; }
                else Fall(i, hit.Point, direction * 70);
                return;
            }
        }
    }
}
