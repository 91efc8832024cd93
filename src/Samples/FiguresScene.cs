/*
 * Builds a yard with a light, a camera, a caption and seven humanoids that share one animation
 * graph, each set to show a different part of it. Build makes each figure through Figure, then
 * picks its behaviour by setting parameters on that figure's own AnimationController or by adding
 * one of the nested components. Those components do the rest frame by frame: WalkInCircle and
 * GetUpAgain before animation has its say, LookAtCamera when the controller asks for inverse
 * kinematics, StayInYard after animation. Figure, BuildCaption and LookAtCamera also serve
 * YardScene.
 */
namespace Homestead.Samples;

/// <summary>Animated figures in a yard: walking a circle, idling with a look at the camera, getting up, feeding, crawling, attacking, turning.</summary>
public static class FiguresScene
{
    public const string Name = "Figures";

    public static void Build(Scene scene)
    {
        var root = scene.Create("Figures root");
        root.Add<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.42f, 0.42f, 0.46f);
            // Fog and clear colour are the same, so distant ground fades into the background
            // without a visible edge; change them together.
            l.FogColor = new Color(0.55f, 0.6f, 0.66f);
            l.FogDensity = 0.02f;
            l.ClearColor = new Color(0.55f, 0.6f, 0.66f);
        });
        var grass = new Material("yard", new Color(0.5f, 0.6f, 0.38f), TextureFactory.Noise(128, new Color(0.4f, 0.5f, 0.3f), new Color(0.55f, 0.66f, 0.42f), seed: 6));
        // The box is 0.1 thick and centred at -0.05, which puts its top at y = 0, the height the
        // figures are placed at.
        var ground = scene.Create("Ground", root.Transform, new Vector3(0, -0.05f, -3));
        ground.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(24, 0.1f, 24), tileSize: 2f); r.Material = grass; r.IsStatic = true; });
        var sun = scene.Create("Sun", root.Transform);
        sun.Transform.LocalEulerAngles = new Vector3(-55, 35, 0);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 0.9f; });

        var eye = scene.Create("Main camera", null, new Vector3(0, 2.3f, 4.6f));
        eye.Transform.LookAt(new Vector3(0, 0.7f, -3.2f));
        eye.Add<Camera>(c => c.FieldOfView = 60f);

        var graph = HumanoidClips.DefaultGraph();

        var walker = Figure(scene, "Walker", HumanoidLook.Zombie, graph, new Vector3(0, 0, -4.1f), 90);
        // Nothing else here moves the walker forward: WalkInCircle only sets the speed parameter
        // and the heading, so without root motion it would step on the spot.
        walker.Get<AnimationController>()!.ApplyRootMotion = true;
        walker.Add<WalkInCircle>(w => w.Radius = 1.5f);

        var watcher = Figure(scene, "Watcher", HumanoidLook.Person, graph, new Vector3(-3.1f, 0, -1.0f), -60);
        watcher.Add<LookAtCamera>(l => l.Camera = eye.Transform);

        var riser = Figure(scene, "Riser", HumanoidLook.Zombie with { Shirt = new Color(0.5f, 0.2f, 0.18f) }, graph, new Vector3(3.0f, 0, -1.2f), -75);
        riser.Add<GetUpAgain>();

        var feeder = Figure(scene, "Feeder", HumanoidLook.Zombie with { Shirt = new Color(0.3f, 0.35f, 0.28f) }, graph, new Vector3(-2.7f, 0, -5.4f), 30);
        // The parameter goes to this figure's controller, not to the shared graph, so the others
        // don't start feeding too.
        feeder.Get<AnimationController>()!.SetBool(HumanoidClips.FeedingParameter, true);

        var crawler = Figure(scene, "Crawler", HumanoidLook.Zombie with { Trousers = new Color(0.35f, 0.3f, 0.22f) }, graph, new Vector3(0.2f, 0, -7.6f), -90);
        var crawl = crawler.Get<AnimationController>()!;
        crawl.SetBool(HumanoidClips.CrawlingParameter, true);
        crawl.ApplyRootMotion = true;
        // Home is read from the crawler's position at the time it is built, before root motion has
        // moved it.
        crawler.Add<StayInYard>(s => s.Home = crawler.Transform.Position);

        var attacker = Figure(scene, "Attacker", HumanoidLook.Zombie with { Shirt = new Color(0.55f, 0.5f, 0.4f) }, graph, new Vector3(2.8f, 0, -5.6f), 160);
        attacker.Get<AnimationController>()!.SetInt(HumanoidClips.AttackParameter, 1);

        var turner = Figure(scene, "Turner", HumanoidLook.Zombie with { Shirt = new Color(0.3f, 0.3f, 0.45f) }, graph, new Vector3(-4.6f, 0, -7.8f), 0);
        var turn = turner.Get<AnimationController>()!;
        turn.SetInt(HumanoidClips.SeekingParameter, 1);
        turn.ApplyRootMotion = true;

        BuildCaption(scene, "Animated figures", "walk, look-at, get-up, feed, crawl, attack, turn", 420);
    }

    /// <summary>
    /// Places a humanoid, turns it by yaw in degrees about the vertical axis and gives it a
    /// controller. The graph is assigned inside Add, so callers can set parameters on the returned
    /// figure straight away.
    /// </summary>
    internal static SceneObject Figure(Scene scene, string name, HumanoidLook look, ControllerGraph graph, Vector3 position, float yaw)
    {
        var figure = Humanoid.Build(scene, name, look, null, position);
        figure.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        figure.Add<AnimationController>(c => c.Graph = graph);
        return figure;
    }

    /// <summary>A dark panel at the top left with a bold title over one line of text.</summary>
    internal static void BuildCaption(Scene scene, string titleText, string lineText, float width)
    {
        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();
        var panel = scene.Create("Caption", canvas.Transform);
        panel.Add<UiRect>(r => r.At(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(width, 70)));
        panel.Add<UiImage>(i => { i.Color = new Color(0.08f, 0.09f, 0.12f, 0.75f); i.RaycastTarget = false; });
        var title = scene.Create("Title", panel.Transform);
        title.Add<UiRect>(r => r.At(UiAnchor.Top, new Vector2(0, 6), new Vector2(width - 20, 32)));
        title.Add<Label>(l => { l.Text = titleText; l.FontSize = 26; l.Bold = true; });
        var line = scene.Create("Line", panel.Transform);
        line.Add<UiRect>(r => r.At(UiAnchor.Top, new Vector2(0, 40), new Vector2(width - 20, 24)));
        line.Add<Label>(l => { l.Text = lineText; l.FontSize = 18; });
    }

    /// <summary>Walks by root motion while turning at the rate that closes a circle of the radius.</summary>
    public sealed class WalkInCircle : Component, IEveryFrame
    {
        /// <summary>
        /// In metres, measured from the figure to the middle of its circle; values under 0.1 count
        /// as 0.1.
        /// </summary>
        public float Radius = 1.5f;

        void IEveryFrame.EveryFrame()
        {
            var c = GetComponent<AnimationController>();
            if (c is null) return;
            c.SetFloat(HumanoidClips.SpeedParameter, HumanoidClips.WalkSpeed);
            // Going round a circle at speed v needs a turn of v / r radians a second, here
            // converted to degrees for this frame. With v = 1.5 and r = 1.5 that is 1 radian,
            // about 57.3 degrees, a second. The lower bound on the radius keeps zero from
            // dividing.
            Transform.Rotate(new Vector3(0, HumanoidClips.WalkSpeed / MathF.Max(Radius, 0.1f) * Time.DeltaTime * 180f / MathF.PI, 0));
        }
    }

    /// <summary>Keeps the head on the camera, easing the look in and out every few seconds so the turn shows.</summary>
    public sealed class LookAtCamera : Component, IInverseKinematicsHandler
    {
        public Transform? Camera;

        public void InverseKinematics(AnimationController controller)
        {
            if (Camera is null) return;
            float t = Time.GameTimeF % 8f;
            // An eight-second cycle: 0 for the first second, a rise to 1 by second 2, held to 6,
            // down to 0 by 7. At t = 1.25 the weight is 0.25, at t = 6.4 it is 0.6. It is 0 at
            // both ends, so the wrap makes no jump.
            float weight = t < 1f ? 0 : t < 2f ? t - 1f : t < 6f ? 1f : t < 7f ? 7f - t : 0;
            controller.SetLookAtWeight(weight, bodyWeight: 0.3f, headWeight: 1f, clamp: 0.45f);
            controller.SetLookAtPosition(Camera.Position);
        }
    }

    /// <summary>Falls over now and then, alternately onto its back and its front, and gets up.</summary>
    public sealed class GetUpAgain : Component, IEveryFrame
    {
        /// <summary>
        /// Seconds of plain standing left before the next fall; 1 at first, 2.5 from then on.
        /// </summary>
        private float _wait = 1f;
        private bool _front;

        void IEveryFrame.EveryFrame()
        {
            var c = GetComponent<AnimationController>();
            // The countdown runs only in settled locomotion, so the time spent getting up and
            // blending back doesn't use up the wait.
            if (c is null || !c.CurrentStateInfo().IsName(HumanoidClips.LocomotionState) || c.IsInTransition()) return;
            _wait -= Time.DeltaTime;
            if (_wait > 0) return;
            _wait = 2.5f;
            // The 0.45 second blend into the get-up state is all there is of the fall. The back
            // comes first, as _front starts out false.
            c.CrossFade(_front ? HumanoidClips.GetUpFromFront : HumanoidClips.GetUpFromBack, 0.45f);
            _front = !_front;
        }
    }

    /// <summary>Sets a crawler back to where it started once it has crawled a few metres.</summary>
    public sealed class StayInYard : Component, IAfterAnimation
    {
        /// <summary>
        /// Must be set by whoever adds the component: left at zero, a crawler starting 7.6 m from
        /// the origin would be moved there at once.
        /// </summary>
        public Vector3 Home;

        void IAfterAnimation.AfterAnimation()
        {
            // Checked after animation, so this frame's root motion is already counted. Only the
            // position is reset; the heading stays.
            if (Vector3.Distance(Transform.Position, Home) > 4f) Transform.Position = Home;
        }
    }
}
