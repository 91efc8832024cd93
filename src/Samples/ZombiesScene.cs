using Homestead.Game.Combat.AI;

namespace Homestead.Samples;

/// <summary>
/// The zombie bodies: the three looks side by side in front, then one zombie per state of their controller, each
/// playing its clip over and over with its name under it, and one at the back that falls as a ragdoll and gets up.
/// </summary>
public static class ZombiesScene
{
    public const string Name = "ZombieBodies";
    private const int Columns = 6;
    /// <summary>Yaw that turns a figure (facing -z) to the camera.</summary>
    private const float Facing = 180;

    public static void Build(Scene scene)
    {
        var root = scene.Create("Zombies root");
        root.Add<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.36f, 0.36f, 0.42f);
            l.FogColor = new Color(0.2f, 0.22f, 0.27f);
            l.FogDensity = 0.025f;
            l.ClearColor = new Color(0.2f, 0.22f, 0.27f);
        });
        var dirt = new Material("yard", new Color(0.42f, 0.4f, 0.34f), TextureFactory.Noise(128, new Color(0.32f, 0.3f, 0.25f), new Color(0.48f, 0.46f, 0.38f), seed: 3));
        var ground = scene.Create("Ground", root.Transform, new Vector3(0, -0.05f, -5));
        ground.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(30, 0.1f, 24), tileSize: 2f); r.Material = dirt; r.IsStatic = true; });
        ground.Add<BoxVolume>(v => v.Size = new Vector3(30, 0.1f, 24));
        var moon = scene.Create("Moon", root.Transform);
        moon.Transform.LocalEulerAngles = new Vector3(-50, 30, 0);
        moon.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(0.85f, 0.9f, 1f); l.Intensity = 1.0f; });

        var eye = scene.Create("Main camera", null, new Vector3(0, 9.5f, 4.6f));
        eye.Transform.LookAt(new Vector3(0, 0, -3.1f));
        var camera = eye.Add<Camera>(c => c.FieldOfView = 52f);

        var tags = new List<(Vector3 At, string Text)>();
        // the looks, standing and swaying
        for (int look = 0; look < ZombieKits.Looks; look++)
        {
            var at = new Vector3((look - 1) * 1.8f, 0, 1.2f);
            ZombieKits.Build(scene, $"Look {look}", look, at, Facing);
            tags.Add((at, $"look {look}"));
        }
        // every state with a clip, and idle, walk and run apart from their blend
        var shows = new List<(string Label, Action<AnimationController> Start, string? Replay, int Layer)>
        {
            ("idle", c => c.SetFloat(HumanoidClips.SpeedParameter, 0), null, 0),
            ("walk", c => c.SetFloat(HumanoidClips.SpeedParameter, HumanoidClips.WalkSpeed), null, 0),
            ("run", c => c.SetFloat(HumanoidClips.SpeedParameter, HumanoidClips.RunSpeed), null, 0),
            ("crawl", c => c.SetBool(HumanoidClips.CrawlingParameter, true), null, 0),
            ("turn left", c => c.SetInt(HumanoidClips.SeekingParameter, -1), null, 0),
            ("turn right", c => c.SetInt(HumanoidClips.SeekingParameter, 1), null, 0),
            ("feeding", c => c.SetBool(HumanoidClips.FeedingParameter, true), null, 0),
            ("crawl feeding", c => { c.SetBool(HumanoidClips.FeedingParameter, true); c.SetBool(HumanoidClips.CrawlingParameter, true); }, null, 0),
        };
        foreach (var (layer, state) in ZombieKits.ClipStates())
        {
            if (layer != 0 || state is HumanoidClips.LocomotionState or HumanoidClips.Crawl or HumanoidClips.TurnLeft or HumanoidClips.TurnRight) continue;
            shows.Add((state.ToLowerInvariant(), _ => { }, state, layer));
        }
        for (int i = 0; i < shows.Count; i++)
        {
            var (label, start, replay, layer) = shows[i];
            var at = new Vector3((i % Columns - (Columns - 1) / 2f) * 1.9f, 0, -1.2f - i / Columns * 2.3f);
            var rig = ZombieKits.Build(scene, $"Zombie {label}", i, at, Facing);
            start(rig.Animator);
            rig.Animator.ApplyRootMotion = true;
            rig.Root.Add<InPlace>();
            if (replay is not null) rig.Root.Add<Replay>(r => { r.State = replay; r.Layer = layer; r.Every = replay.StartsWith("Get Up", StringComparison.Ordinal) ? 4f : 2.4f; });
            tags.Add((at, label));
        }
        int back = (shows.Count + Columns - 1) / Columns;
        var fallAt = new Vector3(0, 0, -1.2f - back * 2.3f);
        ZombieKits.Build(scene, "Zombie ragdoll", 1, fallAt, Facing).Root.Add<FallAndRise>();
        tags.Add((fallAt, "ragdoll"));

        FiguresScene.BuildCaption(scene, "Zombies", "three looks, every clip of the controller, the ragdoll", 520);
        Tags(scene, camera, tags);
    }

    /// <summary>A small name under each figure, placed once from the fixed camera on the 1280x720 canvas.</summary>
    private static void Tags(Scene scene, Camera camera, List<(Vector3 At, string Text)> tags)
    {
        // the caption made it; looked up among the roots, as nothing is active while the scene is built
        var canvas = scene.Roots.First(o => o.Name == "Canvas");
        foreach (var (at, text) in tags)
        {
            var p = camera.WorldToScreenPoint(at + new Vector3(0, 0, 0.55f), 1280, 720);
            if (p.Z <= 0) continue;
            var tag = scene.Create($"Tag {text}", canvas.Transform);
            tag.Add<UiRect>(r => r.At(UiAnchor.TopLeft, new Vector2(p.X - 55, p.Y - 2), new Vector2(110, 18)));
            tag.Add<UiImage>(i => { i.Color = new Color(0.05f, 0.05f, 0.07f, 0.7f); i.RaycastTarget = false; });
            var label = scene.Create("Text", tag.Transform);
            label.Add<UiRect>(r => r.Fill());
            label.Add<Label>(l => { l.Text = text; l.FontSize = 13; });
        }
    }

    /// <summary>Keeps a figure on its spot while its clips' root motion turns it: walking, crawling and running in place.</summary>
    public sealed class InPlace : Component, IAfterAnimation
    {
        private Vector3 _home;

        protected override void FirstFrame() => _home = Transform.Position;

        void IAfterAnimation.AfterAnimation() => Transform.Position = _home;
    }

    /// <summary>Plays a state again every few seconds, so a clip that plays once keeps showing.</summary>
    public sealed class Replay : Component, IEveryFrame
    {
        public string State = "";
        public int Layer;
        public float Every = 2.4f;
        private float _wait;

        void IEveryFrame.EveryFrame()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0) return;
            _wait = Every;
            GetComponent<AnimationController>()?.CrossFade(State, 0.1f, Layer);
        }
    }

    /// <summary>Knocked down as a ragdoll by a push from the front, lies a while, and gets up again.</summary>
    public sealed class FallAndRise : Component, IEveryFrame
    {
        private float _wait = 1.5f;
        private bool _down;
        private Vector3 _home;

        protected override void FirstFrame() => _home = Transform.Position;

        void IEveryFrame.EveryFrame()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0 || GetComponent<HumanoidRagdoll>() is not { } ragdoll) return;
            if (!_down)
            {
                ragdoll.Drop(Transform.Position + Vector3.UnitY * 1.4f, Vector3.Transform(new Vector3(0, 0, 45), Transform.Rotation));
                _wait = 3f;
            }
            else
            {
                ragdoll.StandUp(0.5f);
                _wait = 4.5f;
            }
            _down = !_down;
            // back where it started before the next fall, whatever the get-up did to its place
            if (!_down && Vector3.Distance(Transform.Position, _home) > 1.5f) Transform.Position = _home;
        }
    }
}
