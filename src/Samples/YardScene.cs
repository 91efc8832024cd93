/*
 * Builds two walled rooms with a doorway between them, bakes a navigation mesh from the same
 * measurements and sets three humanoids going. BuildStage makes the light, camera, rooms and mesh,
 * and Build adds the figures on top with helpers from FiguresScene. Patrol drives a
 * NavigationAgent back and forth and passes its speed to the animation; ShotAndGetUp takes turns
 * between the animated figure and its HumanoidRagdoll. The stage has to exist before the figures,
 * since the walker's agent needs the baked mesh.
 */
namespace Homestead.Samples;

/// <summary>
/// Two rooms joined by a doorway, baked into a navigation mesh: one figure walks through the door to the far room
/// and jogs back, one is shot and falls as a ragdoll (and gets up again), one idles and looks at the camera.
/// </summary>
public static class YardScene
{
    public const string Name = "Yard";

    /// <summary>
    /// In metres; drawn walls, collision boxes and navigation obstacles are all worked out from
    /// these values.
    /// </summary>
    public const float WallHeight = 2.2f, WallThickness = 0.2f;
    // the rooms share the wall at x = 0; the doorway in it is this wide, centred on z = DoorZ
    public const float HalfWidth = 6f, Back = -9f, Front = -1f, DoorZ = -5f, DoorWidth = 1.3f;

    /// <summary>
    /// The two points lie on opposite sides of the wall at x = 0, so each leg has to go through the
    /// doorway. Keep both clear of the walls.
    /// </summary>
    public static readonly Vector3 WalkerHome = new(-4f, 0, -7.5f), WalkerGoal = new(3.2f, 0, -3.6f);

    public static void Build(Scene scene)
    {
        var (root, eye) = BuildStage(scene);

        var graph = HumanoidClips.DefaultGraph();

        var walker = FiguresScene.Figure(scene, "Walker", HumanoidLook.Zombie, graph, WalkerHome, 180);
        // The agent does the moving here, so root motion isn't switched on as it is for the walker
        // in FiguresScene.
        walker.Add<NavigationAgent>(a => { a.Speed = HumanoidClips.WalkSpeed; a.Acceleration = 3f; a.AngularSpeed = 200f; a.StoppingDistance = 0.1f; });
        walker.Add<Patrol>(p => { p.Home = WalkerHome; p.Goal = WalkerGoal; });

        var faller = FiguresScene.Figure(scene, "Faller", HumanoidLook.Zombie with { Shirt = new Color(0.5f, 0.2f, 0.18f) }, graph, new Vector3(3f, 0, -7f), 90);
        // Build has to run before the shots can start: ShotAndGetUp waits as long as the inner
        // Ragdoll is null.
        faller.Add<HumanoidRagdoll>().Build();
        var blood = scene.Create("Blood", root.Transform);
        blood.Add<ParticleEmitter>(e =>
        {
            e.MaxParticles = 120;
            // With no steady rate and no play on creation, particles come only from the burst of
            // 90 that Play starts. The longest life, 1.1 seconds, is far shorter than the time
            // between two shots, so bursts don't add up towards the limit of 120.
            e.Rate = 0;
            e.BurstCount = 90;
            e.PlayOnCreate = false;
            e.Space = SimulationSpace.World;
            e.LifetimeMin = 0.5f; e.LifetimeMax = 1.1f;
            e.SpeedMin = 1.5f; e.SpeedMax = 4f;
            e.ConeAngle = 35f;
            e.Gravity = new Vector3(0, -9.81f, 0);
            e.Drag = 0.8f;
            e.StartSize = 0.1f; e.EndSize = 0.035f;
            e.ColorKeys = [new(0f, new Color(0.62f, 0.03f, 0.03f)), new(0.7f, new Color(0.42f, 0.02f, 0.02f)), new(1f, new Color(0.3f, 0.01f, 0.01f, 0f))];
        });
        faller.Add<ShotAndGetUp>(s => s.Blood = blood.Get<ParticleEmitter>());

        var watcher = FiguresScene.Figure(scene, "Watcher", HumanoidLook.Person, graph, new Vector3(-3.2f, 0, -3f), -30);
        watcher.Add<FiguresScene.LookAtCamera>(l => l.Camera = eye.Transform);

        FiguresScene.BuildCaption(scene, "Yard", "walk through the door, fall as a ragdoll, look at you", 470);
    }

    /// <summary>The lit rooms on their navigation mesh and the camera over them, without figures.</summary>
    public static (SceneObject Root, SceneObject Camera) BuildStage(Scene scene)
    {
        var root = scene.Create("Yard root");
        root.Add<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.4f, 0.4f, 0.44f);
            l.FogColor = new Color(0.5f, 0.55f, 0.62f);
            l.FogDensity = 0.015f;
            l.ClearColor = new Color(0.5f, 0.55f, 0.62f);
        });
        var sun = scene.Create("Sun", root.Transform);
        sun.Transform.LocalEulerAngles = new Vector3(-60, 30, 0);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 0.9f; });

        var eye = scene.Create("Main camera", null, new Vector3(0, 5.2f, 0.6f));
        eye.Transform.LookAt(new Vector3(0, 0.2f, -6.2f));
        eye.Add<Camera>(c => c.FieldOfView = 60f);

        var level = BuildRooms(scene, root.Transform);
        // Baking comes after BuildRooms has added the floor and every wall, as the mesh is made
        // from what the level holds at that moment.
        var mesh = NavigationMesh.Bake(level, log: scene.Runtime?.Log);
        root.Add<NavigationWorld>(w => w.Mesh = mesh);

        return (root, eye);
    }

    /// <summary>Builds the floor and walls (drawn and solid) and returns them as a navigation level.</summary>
    public static NavigationLevel BuildRooms(Scene scene, Transform parent)
    {
        var level = new NavigationLevel(scene.Runtime?.Log);
        var floorLook = new Material("yard floor", new Color(0.72f, 0.7f, 0.64f), TextureFactory.Checker(64, 8, new Color(0.6f, 0.57f, 0.52f), new Color(0.74f, 0.71f, 0.64f))) { UvScale = new Vector2(6, 4) };
        var wallLook = new Material("yard wall", new Color(0.62f, 0.58f, 0.52f));
        var outside = new Material("yard grass", new Color(0.45f, 0.55f, 0.34f));

        // The top of the grass is at -0.06 + 0.05 = -0.01, just under the floor's top at 0, so the
        // two surfaces don't flicker where they overlap.
        var ground = scene.Create("Grass", parent, new Vector3(0, -0.06f, -4));
        ground.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(40, 0.1f, 30)); r.Material = outside; r.IsStatic = true; });

        var floorSize = new Vector3(2 * HalfWidth, 0.2f, Front - Back);
        var floorCentre = new Vector3(0, -0.1f, (Front + Back) / 2);
        var floor = scene.Create("Floor", parent, floorCentre);
        floor.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(floorSize); r.Material = floorLook; r.IsStatic = true; });
        floor.Add<BoxVolume>(b => b.Size = floorSize);
        // The Vector2 holds x and z, not x and y; the last argument is the height, level with the
        // top of the floor.
        level.AddRectangle(new Vector2(-HalfWidth, Back), new Vector2(HalfWidth, Front), 0);

        // Draws a wall, makes it solid and enters it as an obstacle from one centre and size, so
        // that what is seen, what collides and what agents walk round can't drift apart.
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            var w = scene.Create(name, parent, centre);
            w.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(size); r.Material = wallLook; r.IsStatic = true; });
            w.Add<BoxVolume>(b => b.Size = size);
            level.AddObstacle(centre, size);
        }

        float y = WallHeight / 2, depth = Front - Back, t = WallThickness;
        // Outer walls stand just outside the floor's edge, hence the half thickness. This one is
        // 12.4 long rather than 12, to close the corners with the side walls. The front is left
        // open towards the camera.
        Wall("Back wall", new Vector3(0, y, Back - t / 2), new Vector3(2 * HalfWidth + 2 * t, WallHeight, t));
        Wall("Left wall", new Vector3(-HalfWidth - t / 2, y, (Front + Back) / 2), new Vector3(t, WallHeight, depth));
        Wall("Right wall", new Vector3(HalfWidth + t / 2, y, (Front + Back) / 2), new Vector3(t, WallHeight, depth));
        // the shared wall, in two pieces either side of the doorway, and a lintel over it
        float doorBack = DoorZ - DoorWidth / 2, doorFront = DoorZ + DoorWidth / 2;
        // Each piece runs from an end of the room to the edge of the doorway: -9 to -5.65 here, so
        // it is 3.35 long and centred at -7.325.
        Wall("Middle wall back", new Vector3(0, y, (Back + doorBack) / 2), new Vector3(t, WallHeight, doorBack - Back));
        Wall("Middle wall front", new Vector3(0, y, (doorFront + Front) / 2), new Vector3(t, WallHeight, Front - doorFront));
        // Only drawn, from y = 1.9 to 2.2 over the opening. It isn't passed to Wall, so the level
        // gets no obstacle across the doorway, which would cut the rooms off from each other.
        var lintel = scene.Create("Lintel", parent, new Vector3(0, WallHeight - 0.15f, DoorZ));
        lintel.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(t, 0.3f, DoorWidth)); r.Material = wallLook; r.IsStatic = true; });
        return level;
    }

    /// <summary>Walks to the goal, waits, jogs home, waits, and again; the agent's speed drives the idle/walk/run blend.</summary>
    public sealed class Patrol : Component, IEveryFrame
    {
        public Vector3 Home, Goal;
        /// <summary>
        /// Seconds of rest at either end, and the speed of the way home.
        /// </summary>
        public float Wait = 2f, JogSpeed = 2.6f;

        /// <summary>
        /// _toGoal names the leg under way or, during a rest, the one to come next; it flips on
        /// arrival.
        /// </summary>
        private bool _toGoal = true, _moving;
        private float _waited;

        void IEveryFrame.EveryFrame()
        {
            var agent = GetComponent<NavigationAgent>();
            var c = GetComponent<AnimationController>();
            if (agent is null || c is null) return;
            var v = agent.Velocity;
            // Set before any early return, so the figure also settles into idle while it waits.
            // Height is left out: a velocity of (0.6, 0.2, 0.8) counts as 1.
            c.SetFloat(HumanoidClips.SpeedParameter, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
            if (!_moving)
            {
                _waited += Time.DeltaTime;
                if (_waited < Wait) return;
                agent.Speed = _toGoal ? HumanoidClips.WalkSpeed : JogSpeed;
                // If the agent refuses the destination, _moving stays false and _waited stays over
                // the limit, so the request is made again next frame.
                _moving = agent.SetDestination(_toGoal ? Goal : Home);
                return;
            }
            // Arrival is not judged while the path is pending, as the remaining distance says
            // nothing about the new leg yet. The extra 0.05 allows for an agent that halts
            // slightly short: with a stopping distance of 0.1, anything up to 0.15 counts as
            // there.
            if (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance + 0.05f) return;
            _moving = false;
            _waited = 0;
            _toGoal = !_toGoal;
        }
    }

    /// <summary>Stands, is shot in the chest (a burst of blood and a push), lies a while as a ragdoll, gets up, and again.</summary>
    public sealed class ShotAndGetUp : Component, IEveryFrame
    {
        public float Stand = 2f, Lie = 4f, StandAgain = 3.5f;
        public float Push = 55f;
        public ParticleEmitter? Blood;

        /// <summary>
        /// Seconds in the present state, used for both standing and lying, so it is reset at each
        /// change.
        /// </summary>
        private float _clock;
        private bool _shotOnce;

        void IEveryFrame.EveryFrame()
        {
            var ragdoll = GetComponent<HumanoidRagdoll>();
            if (ragdoll?.Ragdoll is null) return;
            _clock += Time.DeltaTime;
            if (!ragdoll.IsDown)
            {
                var c = GetComponent<AnimationController>();
                // Standing means settled in locomotion; a figure without a controller counts as
                // standing whenever it isn't down.
                bool standing = c is null || (c.CurrentStateInfo().IsName(HumanoidClips.LocomotionState) && !c.IsInTransition());
                // Holding the clock at zero during the get-up makes the 3.5 seconds count from
                // when the figure is fully on its feet.
                if (!standing) { _clock = 0; return; }
                if (_clock < (_shotOnce ? StandAgain : Stand)) return;
                Shoot(ragdoll);
            }
            else if (_clock >= Lie)
            {
                ragdoll.StandUp();
                _clock = 0;
            }
        }

        /// <summary>
        /// Drops the figure with a push from the front. The caller has already checked that the
        /// inner Ragdoll exists.
        /// </summary>
        private void Shoot(HumanoidRagdoll ragdoll)
        {
            // Falls back to the figure's own transform if no part is called Chest; the hit then
            // lies near that transform's origin instead.
            var chest = ragdoll.Ragdoll!.Parts.FirstOrDefault(p => p.Bone.SceneObject.Name == "Chest")?.Bone ?? Transform;
            var forward = Transform.Forward;
            // 0.15 up in the chest's own space, then 0.12 out along the way the whole figure
            // faces.
            var hit = chest.TransformPoint(new Vector3(0, 0.15f, 0)) + forward * 0.12f;
            ragdoll.Drop(hit, -forward * Push);
            if (Blood is { } blood)
            {
                // the spray leaves the back of the wound, along the shot
                blood.Transform.Position = hit - forward * 0.2f;
                blood.Transform.LookAt(hit - forward * 2f);
                blood.Play();
            }
            _shotOnce = true;
            _clock = 0;
        }
    }
}
