/*
 * Sets up a small stage for particles, a line beam and positional sound, each moved by a little
 * component that runs every frame. Build makes the light, floor, wall and camera, then the sparks,
 * smoke and laser, and last the circling sound and its caption. The camera comes before the sound
 * because it carries the listener the source circles, and the source comes before the caption
 * because the readout measures it. The components keep no state in common; the laser and the orbit
 * work out their place from game time, while the burst and the readout count down.
 */
namespace Homestead.Samples;

/// <summary>
/// Particles, lines and positional sound at work: bursts of sparks, a column of smoke, a sweeping laser and a
/// groaning source circling the listener.
/// </summary>
public static class EffectsScene
{
    public const string Name = "Effects";

    public static void Build(Scene scene)
    {
        var root = scene.Create("Effects root");
        root.Add<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.22f, 0.22f, 0.26f);
            l.FogColor = new Color(0.04f, 0.04f, 0.06f);
            l.FogDensity = 0.02f;
            l.ClearColor = new Color(0.04f, 0.04f, 0.06f);
        });
        scene.Create("Lamp", root.Transform, new Vector3(0, 2.8f, 0.5f))
            .Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.9f, 0.78f); l.Intensity = 1.2f; l.Range = 10f; });

        var concrete = new Material("concrete", Color.White, TextureFactory.Noise(128, new Color(0.32f, 0.32f, 0.34f), new Color(0.45f, 0.44f, 0.43f), seed: 21));
        var brick = new Material("brick", new Color(0.9f, 0.85f, 0.8f), TextureFactory.Brick(256, new Color(0.55f, 0.3f, 0.24f), new Color(0.6f, 0.58f, 0.55f), seed: 7));
        Static(scene, root.Transform, "Floor", MeshFactory.Box(new Vector3(12, 0.1f, 10), tileSize: 2f), concrete, new Vector3(0, -0.05f, -1));
        // The face towards the camera is at z -3.9. LaserSweep has that depth built into its
        // target, so move the two together.
        Static(scene, root.Transform, "Back wall", MeshFactory.Box(new Vector3(12, 4, 0.2f), tileSize: 1.2f), brick, new Vector3(0, 2, -4));

        var eye = scene.Create("Main camera", null, new Vector3(0, 1.7f, 4.2f));
        eye.Transform.LookAt(new Vector3(0, 1.1f, -2f));
        eye.Add<Camera>(c => c.FieldOfView = 62f);
        eye.Add<AudioListener>();

        BuildSparks(scene, root.Transform);
        BuildSmoke(scene, root.Transform);
        BuildLaser(scene, root.Transform);
        var source = BuildCirclingSound(scene, eye.Transform);
        BuildCaption(scene, source);
    }

    private static void BuildSparks(Scene scene, Transform parent)
    {
        var metal = new Material("anvil", new Color(0.3f, 0.31f, 0.34f));
        Static(scene, parent, "Anvil", MeshFactory.Box(new Vector3(0.7f, 0.4f, 0.4f)), metal, new Vector3(-1.8f, 0.2f, -1.2f));
        // Just above the anvil, whose top is at 0.4, so the sparks do not start inside it.
        var sparks = scene.Create("Sparks", parent, new Vector3(-1.8f, 0.42f, -1.2f));
        // Turns the emitter to point straight up. The second argument gives another up direction,
        // because the usual one would lie along the line of sight and leave the roll undefined.
        sparks.Transform.LookAt(sparks.Transform.Position + Vector3.UnitY, Vector3.UnitZ);
        sparks.Add<ParticleEmitter>(e =>
        {
            // Leaves room for both sources: 40 a second plus 90 every 0.6 s is 190 a second, or
            // about 247 in the air even if each lived the full 1.3 s.
            e.MaxParticles = 300;
            // a steady trickle between bursts: fresh sparks are in the air whatever the frame times are
            e.Rate = 40;
            e.BurstCount = 90;
            e.Space = SimulationSpace.World;
            e.LifetimeMin = 0.5f; e.LifetimeMax = 1.3f;
            e.SpeedMin = 2f; e.SpeedMax = 5.5f;
            e.ConeAngle = 40f;
            e.Gravity = new Vector3(0, -9.81f, 0);
            e.Drag = 0.4f;
            e.StartSize = 0.12f; e.EndSize = 0.03f;
            // Cools from pale yellow through orange to dark red; the alpha of 0 at the end lets a
            // spark fade instead of vanishing at once.
            e.ColorKeys = [new(0f, new Color(1f, 0.95f, 0.7f)), new(0.4f, new Color(1f, 0.55f, 0.15f)), new(1f, new Color(0.6f, 0.1f, 0.02f, 0f))];
            // Adds the sparks' colour to what is behind them, so overlapping ones look brighter.
            e.Additive = true;
        });
        // The emitter and this component have to be on the same object, as Burster looks for the
        // emitter there.
        sparks.Add<Burster>(b => b.Every = 0.6f);
    }

    private static void BuildSmoke(Scene scene, Transform parent)
    {
        var iron = new Material("barrel", new Color(0.25f, 0.2f, 0.16f));
        Static(scene, parent, "Barrel", MeshFactory.Cylinder(0.3f, 0.7f), iron, new Vector3(1.9f, 0.35f, -1.5f));
        var smoke = scene.Create("Smoke", parent, new Vector3(1.9f, 0.72f, -1.5f));
        smoke.Transform.LookAt(smoke.Transform.Position + Vector3.UnitY, Vector3.UnitZ);
        smoke.Add<ParticleEmitter>(e =>
        {
            // Enough for 28 a second over the longest life of 3.5 s, which is 98.
            e.MaxParticles = 150;
            e.Rate = 28;
            e.Space = SimulationSpace.World;
            e.ShapeRadius = 0.15f;
            e.LifetimeMin = 2.5f; e.LifetimeMax = 3.5f;
            e.SpeedMin = 0.3f; e.SpeedMax = 0.6f;
            e.ConeAngle = 18f;
            // Points up and slightly to the right, so the smoke is carried upwards and drifts
            // aside instead of falling.
            e.Gravity = new Vector3(0.08f, 0.25f, 0);
            e.Drag = 0.3f;
            e.SizeKeys = [new(0f, 0.25f), new(0.5f, 0.8f), new(1f, 1.3f)];
            // Starts and ends at alpha 0 with the peak at 15 percent of the life, so a puff
            // neither pops up nor disappears suddenly.
            e.ColorKeys = [new(0f, new Color(0.5f, 0.5f, 0.52f, 0f)), new(0.15f, new Color(0.55f, 0.55f, 0.57f, 0.45f)), new(1f, new Color(0.35f, 0.35f, 0.37f, 0f))];
        });
    }

    private static void BuildLaser(Scene scene, Transform parent)
    {
        var body = new Material("sight", new Color(0.15f, 0.15f, 0.17f));
        var sight = scene.Create("Laser sight", parent, new Vector3(-3.2f, 1.3f, 0.6f));
        sight.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(0.12f, 0.1f, 0.3f)); r.Material = body; });
        // A child of the root and not of the sight, so the turning of the sight does not carry the
        // dot along.
        var dot = scene.Create("Laser dot", parent);
        dot.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(0.025f, 8, 10);
            r.Material = new Material("laser dot", new Color(1f, 0.2f, 0.15f)) { Unlit = true, Emission = new Color(1f, 0.1f, 0.05f) };
        });
        sight.Add<LineRenderer>(l =>
        {
            l.StartWidth = 0.03f; l.EndWidth = 0.045f;
            l.StartColor = new Color(1f, 0.2f, 0.12f); l.EndColor = new Color(1f, 0.12f, 0.06f, 0.8f);
        });
        sight.Add<LaserSweep>(s => s.Dot = dot.Transform);
    }

    private static SoundSource BuildCirclingSound(Scene scene, Transform listener)
    {
        var groaner = scene.Create("Groaner");
        groaner.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(0.18f, 12, 16);
            r.Material = new Material("groaner", new Color(0.4f, 0.9f, 0.5f)) { Unlit = true, Emission = new Color(0.2f, 0.6f, 0.3f) };
        });
        // At 40 degrees a second one round takes 9 s.
        groaner.Add<Orbit>(o => { o.Centre = listener; o.Radius = 3f; o.DegreesPerSecond = 40f; });
        return groaner.Add<SoundSource>(s =>
        {
            s.Clip = SoundSynth.Groan;
            s.Loop = true;
            s.Spatial = true;
            // The orbit holds the source about 3.03 from the listener, between the two distances,
            // so its distance does not change and what varies is the side it comes from.
            s.MinDistance = 1f;
            s.MaxDistance = 12f;
            s.RollOff = RollOff.Inverse;
            s.PlayOnCreate = true;
        });
    }

    private static void BuildCaption(Scene scene, SoundSource source)
    {
        var canvas = Ui.Canvas(scene);
        var panel = Ui.Image(canvas.SceneObject, "Panel", Ui.PanelColor, r => r.At(UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(380, 112)));
        Ui.Label(panel.SceneObject, "Title", "Effects", 26, r => r.At(UiAnchor.Top, new Vector2(0, 8), new Vector2(360, 32)));
        Ui.Label(panel.SceneObject, "Legend", "sparks, smoke, a laser, a circling groan", 17, r => r.At(UiAnchor.Top, new Vector2(0, 42), new Vector2(360, 24)),
            new Color(0.8f, 0.8f, 0.82f));
        var readout = Ui.Label(panel.SceneObject, "Readout", "", 17, r => r.At(UiAnchor.Top, new Vector2(0, 72), new Vector2(360, 24)),
            new Color(0.55f, 0.95f, 0.6f));
        // Sits on the label's own object and fills its empty text from the first frame on.
        readout.SceneObject.Add<SoundReadout>(s => { s.Source = source; s.Text = readout; });
    }

    private static void Static(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = scene.Create(name, parent, position);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.IsStatic = true; });
    }

    /// <summary>Fires the emitter's burst again at a fixed interval.</summary>
    public sealed class Burster : Component, IEveryFrame
    {
        public float Every = 1f;
        /// <summary>
        /// Starts at 0, so the first burst comes in the first frame.
        /// </summary>
        private float _wait;

        void IEveryFrame.EveryFrame()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0) return;
            // Set afresh rather than added to, so a long frame gives one burst and not several to
            // catch up; an interval can run over by up to a frame.
            _wait = Every;
            GetComponent<ParticleEmitter>()?.Play();
        }
    }

    /// <summary>Swings the beam across the back wall and puts the dot where it lands.</summary>
    public sealed class LaserSweep : Component, IEveryFrame
    {
        public Transform? Dot;
        private LineRenderer? _line;

        void IEveryFrame.EveryFrame()
        {
            // Looked up once and kept; while there is no line on the object, the sight and dot
            // still move.
            _line ??= GetComponent<LineRenderer>();
            float t = (float)Time.GameTime;
            // The target is calculated, not found with a ray. It swings between x -2.5 and 2.5 in
            // about 10.5 s and between heights 0.9 and 1.9 in about 4.8 s, so the path does not
            // soon repeat. The depth is 0.01 in front of the wall.
            var hit = new Vector3(MathF.Sin(t * 0.6f) * 2.5f, 1.4f + MathF.Sin(t * 1.3f) * 0.5f, -3.89f);
            Transform.LookAt(hit);
            // Comes after LookAt, since the start point depends on the new turn: 0.15 along -Z is
            // the front end of the 0.3 long body.
            _line?.SetSegment(Transform.TransformPoint(new Vector3(0, 0, -0.15f)), hit);
            if (Dot is not null) Dot.Position = hit;
        }
    }

    /// <summary>Circles a point (the listener) on the level of its feet plus a little.</summary>
    public sealed class Orbit : Component, IEveryFrame
    {
        public Transform? Centre;
        public float Radius = 3f;
        public float DegreesPerSecond = 45f;

        void IEveryFrame.EveryFrame()
        {
            if (Centre is null) return;
            // Degrees to radians, from the game time itself, so frame times do not add up to an
            // error.
            float a = (float)Time.GameTime * DegreesPerSecond * MathF.PI / 180f;
            // Angle 0 is on the -Z side of the centre and 90 degrees on +X, by the world's axes
            // and not by where the listener looks. With the camera at 1.7 the source moves at
            // height 1.3.
            Transform.Position = Centre.Position + new Vector3(MathF.Sin(a) * Radius, -0.4f, -MathF.Cos(a) * Radius);
        }
    }

    /// <summary>Shows how loud and where the circling source is heard, a few times a second.</summary>
    public sealed class SoundReadout : Component, IEveryFrame
    {
        public SoundSource? Source;
        public Label? Text;
        private float _wait;

        void IEveryFrame.EveryFrame()
        {
            _wait -= Time.DeltaTime;
            // While a reference is missing the wait keeps running down, so the text appears in the
            // first frame that has both.
            if (_wait > 0 || Source is null || Text is null) return;
            _wait = 0.25f;
            float pan = Source.SpatialPan;
            // Exactly 0.25 to either side still counts as centre.
            string side = pan < -0.25f ? "left" : pan > 0.25f ? "right" : "centre";
            // The two-part format always shows a sign: 0.5 reads +0.50 and -0.3 reads -0.30, with
            // zero taking the plus.
            Text.Text = $"groan: volume {Source.SpatialGain:0.00}, pan {pan:+0.00;-0.00} ({side})";
        }
    }
}
