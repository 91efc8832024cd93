using Homestead.Game.Player;
using Homestead.Game.Profile;
using Homestead.Game.Ui;
using Homestead.Game.World;

namespace Homestead.Game.Combat.AI;

/// <summary>
/// Puts the zombies of a house into the gameplay scene: the registry with its blood, the patrol routes, the food,
/// each zombie with its body, senses, states, limb volumes and read-out, and what the player needs for them (its
/// melee zone and the flashlight's beam).
/// </summary>
public static class ZombieSetup
{
    /// <summary>Reach of a zombie's senses, metres.</summary>
    public const float SensorRadius = 10f;
    /// <summary>Height of a zombie's senses above its feet: about its chest, so a player close by stays in sight.</summary>
    public const float SensorHeight = 1.2f;
    /// <summary>Player health per second of a limb's contact while the blow lands, at Normal (the houses use the difficulty's).</summary>
    public const float LimbDamagePerSecond = 12f;
    public const float FlashlightReach = 12f;
    /// <summary>Level distance from the player at which an attacking zombie stops stepping in, metres.</summary>
    public const float AttackStandOff = 0.8f;
    /// <summary>Radius of the player's melee zone, metres.</summary>
    public const float MeleeZoneRadius = 0.75f;

    public static readonly Color FoodColor = new(0.45f, 0.08f, 0.07f);

    /// <summary>Everything the zombies of the house need; a house without zombies gets only the registry.</summary>
    public static GameSceneManager Install(Scene scene, SceneObject? player, HouseLayout? layout)
    {
        var log = scene.Runtime?.Log;
        var root = scene.Create("AI");
        var registry = root.Add<GameSceneManager>();
        registry.bloodParticles = BloodEmitter(scene, root.Transform);
        KeepSensesApart(scene.Physics);
        if (player is not null) EquipPlayer(scene, player, registry);
        if (layout is null) return registry;

        var routes = new Dictionary<string, Velm_AIWaypointNetwork>();
        foreach (var r in layout.ZombieRoutes)
        {
            var o = scene.Create($"Route {r.Name}", root.Transform);
            var network = o.Add<Velm_AIWaypointNetwork>();
            for (int i = 0; i < r.Points.Count; i++)
            {
                var p = r.Points[i];
                network.Waypoints.Add(scene.Create($"Waypoint {i}", o.Transform, new Vector3(p.X, layout.FloorHeight(p.Storey), p.Z)).Transform);
            }
            routes[r.Name] = network;
        }

        var foodLook = new Material("zombie food", FoodColor);
        var foodMesh = MeshFactory.Box(new Vector3(0.5f, 0.18f, 0.35f));
        for (int i = 0; i < layout.Food.Count; i++)
        {
            var f = layout.Food[i];
            var o = scene.Create($"Food {i}", root.Transform, new Vector3(f.X, layout.FloorHeight(f.Storey) + 0.09f, f.Z));
            o.Tag = Velm_AIZombieState.FoodTag;
            o.Layer = Layers.VisualAggravator;
            o.Add<MeshRenderer>(m => { m.Mesh = foodMesh; m.Material = foodLook; });
            o.Add<BoxVolume>(b => b.Size = new Vector3(0.5f, 0.18f, 0.35f));
        }

        var settings = scene.Runtime is { } rt ? GameSettings.For(rt) : null;
        var level = DifficultyLevel.Of(settings?.Difficulty ?? Difficulty.Normal);
        // under the HUD and every panel; off unless the player asks for them
        var readouts = settings is { DamageReadouts: true } ? UiKit.Canvas(scene, "Zombie readouts", sortOrder: -1) : null;
        readouts?.Add<ZombieReadouts>();
        int placed = 0;
        for (int i = 0; i < layout.Zombies.Count; i++)
        {
            if (!level.Keeps(i)) continue;
            var z = layout.Zombies[i];
            routes.TryGetValue(z.Route ?? "", out var route);
            var position = new Vector3(z.X, layout.FloorHeight(z.Storey), z.Z);
            var state = Enum.TryParse<AIStateType>(z.State, out var s) ? s : AIStateType.Idle;
            // named by their place in the house file, so a zombie keeps its name whichever others are left out
            var machine = Zombie(scene, $"Zombie {i}", z.Look, position, z.Yaw, state, route, z.Random, readouts);
            ApplyDifficulty(machine, level);
            placed++;
        }
        log?.Info($"zombies: {placed} of the house's {layout.Zombies.Count} at {level.Name}, {layout.ZombieRoutes.Count} routes, {layout.Food.Count} food spots");
        return registry;
    }

    /// <summary>The difficulty's hearing and the damage of its limbs.</summary>
    public static void ApplyDifficulty(Velm_AIZombieStateMachine machine, DifficultyLevel level)
    {
        machine._hearing = level.Hearing;
        foreach (var limb in machine.SceneObject.FindAllInChildren<Velm_AIDamageTrigger>()) limb._damageAmount = level.LimbDamagePerSecond;
    }

    /// <summary>Keeps the enemies' volumes from meeting what they need not: each pair a trigger meets costs every physics step.</summary>
    public static void KeepSensesApart(PhysicsWorld physics)
    {
        // the limbs, the target volumes and the melee zone meet only the player, the enemies' bodies and the stimuli
        foreach (int layer in new[] { Layers.Default, Layers.IgnoreRaycast, Layers.Item, Layers.Weapon, Layers.AIBodyPart, Layers.AITrigger })
            physics.IgnoreLayerCollision(Layers.AITrigger, layer);
        foreach (int layer in new[] { Layers.Default, Layers.IgnoreRaycast, Layers.Item, Layers.Weapon, Layers.AIBodyPart, Layers.AIEntity, Layers.Player, Layers.VisualAggravator })
            physics.IgnoreLayerCollision(Layers.VisualAggravator, layer);
        // an enemy's main volume stands inside its own limbs
        physics.IgnoreLayerCollision(Layers.AIEntity, Layers.AIBodyPart);
        // the player walks through a lying body, so a falling one passes the player too: the player's capsule does
        // not give, and a body falling against it would stay propped up on it, shoved about by every step
        physics.IgnoreLayerCollision(Layers.AIBodyPart, Layers.Player);
    }

    /// <summary>The player's melee zone, its entry in the registry and the flashlight's beam.</summary>
    private static void EquipPlayer(Scene scene, SceneObject player, GameSceneManager registry)
    {
        var zone = scene.Create("MeleeZone", player.Transform, new Vector3(0, 0.9f, 0));
        zone.Layer = Layers.AITrigger;
        // a zombie whose capsule meets it strikes: within arm's reach of the player, not from a step beyond it
        var capsule = zone.Add<CapsuleVolume>(c => { c.IsTrigger = true; c.Radius = MeleeZoneRadius; c.Height = 2.6f; });
        zone.Add<Velm_MeleeZoneTrigger>();
        var body = player.Get<CharacterBody>();
        var camera = player.FindInChildren<Camera>();
        if (body is not null) registry.RegisterPlayerInfo(body.InstanceId, new PlayerInfo { collider = body, camera = camera, meleeTrigger = capsule });

        if (player.FindInChildren<Velm_Flashlight>() is { } flashlight)
        {
            var beam = scene.Create("AIFlashlightBeam", flashlight.Transform, new Vector3(0, 0, -FlashlightReach / 2));
            beam.Tag = FlashlightStimulus.FlashlightTag;
            beam.Layer = Layers.VisualAggravator;
            beam.Add<BoxVolume>(b => { b.IsTrigger = true; b.Size = new Vector3(2.5f, 2.5f, FlashlightReach); b.Enabled = flashlight.isOn; });
            beam.Add<FlashlightStimulus>(f => f.flashlight = flashlight);
        }
    }

    private static ParticleEmitter BloodEmitter(Scene scene, Transform parent) =>
        scene.Create("Blood", parent).Add<ParticleEmitter>(e =>
        {
            e.MaxParticles = 240;
            // With no steady rate and no play on creation, nothing appears until a burst is asked
            // for. The limit of 240 holds eight full bursts of 30 at once.
            e.Rate = 0;
            e.BurstCount = 30;
            e.PlayOnCreate = false;
            // Particles in world space keep their own course when the shared emitter is moved to
            // another place.
            e.Space = SimulationSpace.World;
            e.LifetimeMin = 0.4f; e.LifetimeMax = 0.9f;
            e.SpeedMin = 1.2f; e.SpeedMax = 3.5f;
            e.ConeAngle = 40f;
            e.Gravity = new Vector3(0, -9.81f, 0);
            e.Drag = 0.8f;
            e.StartSize = 0.08f; e.EndSize = 0.03f;
            e.ColorKeys = [new(0f, new Color(0.62f, 0.03f, 0.03f)), new(0.7f, new Color(0.42f, 0.02f, 0.02f)), new(1f, new Color(0.3f, 0.01f, 0.01f, 0f))];
        });

    /// <summary>One zombie: body and animation, agent, main volume, senses, target volume, states, limb volumes and read-out.</summary>
    public static Velm_AIZombieStateMachine Zombie(Scene scene, string name, int look, Vector3 position, float yaw, AIStateType state,
        Velm_AIWaypointNetwork? route, bool randomPatrol, SceneObject? readoutCanvas = null)
    {
        var rig = ZombieKits.Build(scene, name, ((look % ZombieKits.Looks) + ZombieKits.Looks) % ZombieKits.Looks, position, yaw);
        var o = rig.Root;
        o.Layer = Layers.AIEntity;
        var animator = rig.Animator;
        animator.ApplyRootMotion = true;
        animator.AddStateListener(ZombieAnimatorNames.LocomotionState, new Velm_RootMotionConfigurator { _rootPosition = 1 });
        animator.AddStateListener(ZombieAnimatorNames.CrawlState, new Velm_RootMotionConfigurator { _rootPosition = 1 });
        animator.AddStateListener(ZombieAnimatorNames.AttackState, new Velm_RootMotionConfigurator { _rootPosition = 1 });
        animator.AddStateListener(ZombieAnimatorNames.TurnLeftState, new Velm_RootMotionConfigurator { _rootRotation = 1 });
        animator.AddStateListener(ZombieAnimatorNames.TurnRightState, new Velm_RootMotionConfigurator { _rootRotation = 1 });

        o.Add<NavigationAgent>(a => { a.Speed = 1.2f; a.Acceleration = 4f; a.AngularSpeed = 240f; a.StoppingDistance = 0.3f; a.Radius = 0.3f; });
        o.Add<CapsuleVolume>(c => { c.Radius = 0.28f; c.Height = 1.75f; c.Center = new Vector3(0, 0.9f, 0); });

        var sensor = scene.Create("Sensor", o.Transform, new Vector3(0, SensorHeight, 0));
        sensor.Layer = Layers.AITrigger;
        var sensorVolume = sensor.Add<SphereVolume>(v => { v.IsTrigger = true; v.Radius = SensorRadius; });
        sensor.Add<Velm_AISensor>(a => a.layerMask = Layers.Mask(Layers.Player, Layers.VisualAggravator));

        var target = scene.Create($"{name} target", null, position);
        target.Layer = Layers.AITrigger;
        var targetVolume = target.Add<SphereVolume>(v => { v.IsTrigger = true; v.Radius = 1f; v.Enabled = false; });

        var skeleton = o.Get<Skeleton>();
        var machine = o.Add<Velm_AIZombieStateMachine>(m =>
        {
            m._rootBone = skeleton?.Root;
            m._sensorTrigger = sensorVolume;
            m._targetTrigger = targetVolume;
            m._waypointNetwork = route;
            m._randomPatrol = randomPatrol;
            m._currentStateType = state;
            m._geometryLayers = Layers.Mask(Layers.Default);
            m.ShowDamageCanvas = readoutCanvas is not null;
        });
        o.Add<Velm_AIZombieState_Idle>();
        o.Add<Velm_AIZombieState_Patrol>();
        o.Add<Velm_AIZombieState_Alerted>();
        o.Add<Velm_AIZombieState_Pursuit>(p => p._speed = 2.2f);
        o.Add<Velm_AIZombieState_Attack>(a => a._stoppingDistance = AttackStandOff);
        o.Add<Velm_AIZombieState_Feeding>(f => f._bloodParticlesMount = skeleton?.Bone(HumanBone.Head));
        ZombieVoice.Install(scene, o, machine, skeleton?.Bone(HumanBone.Head));

        foreach (var hand in new[] { "LeftHand", "RightHand" })
        {
            if (Find(o.Transform, hand) is not { } bone) continue;
            var limb = scene.Create($"{hand} strike", bone, new Vector3(0, -0.08f, 0));
            limb.Layer = Layers.AITrigger;
            limb.Add<SphereVolume>(v => { v.IsTrigger = true; v.Radius = 0.22f; });
            limb.Add<Velm_AIDamageTrigger>(d => { d._parameter = ZombieAnimatorNames.AttackStrike; d._damageAmount = LimbDamagePerSecond; });
        }

        if (readoutCanvas is not null) Readout(scene, readoutCanvas, machine, skeleton?.Bone(HumanBone.Head));
        return machine;
    }

    private static void Readout(Scene scene, SceneObject canvas, Velm_AIZombieStateMachine machine, Transform? head)
    {
        var panel = UiKit.Image(scene, $"{machine.Name} damage", canvas.Transform, UiKit.Glass.WithAlpha(0.75f),
            r => r.At(UiAnchor.TopLeft, Vector2.Zero, new(112, 70), new Vector2(0.5f, 1f))).SceneObject;
        var group = panel.Add<OpacityGroup>(g => { g.Alpha = 0; g.Interactable = false; g.BlocksRaycasts = false; });
        Label Line(string caption, int row)
        {
            UiKit.Text(scene, caption, panel.Transform, caption, 14, r => r.At(UiAnchor.TopLeft, new(8, 4 + row * 21), new(50, 20), Vector2.Zero), UiKit.Muted, HorizontalAlign.Left);
            return UiKit.Text(scene, $"{caption} damage", panel.Transform, "0 %", 15, r => r.At(UiAnchor.TopLeft, new(56, 4 + row * 21), new(50, 20), Vector2.Zero), UiKit.Ink, HorizontalAlign.Right, bold: true);
        }
        machine.headDamageText = Line("Head", 0);
        machine.upperDamageText = Line("Body", 1);
        machine.lowerDamageText = Line("Legs", 2);
        machine.DamageCanvas = group;
        panel.Add<ZombieReadoutPlacer>(p => { p.head = head; p.zombie = machine; });
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first exact,
    /// case-sensitive match, or null when there is none.
    /// </summary>
    private static Transform? Find(Transform under, string name)
    {
        if (under.SceneObject.Name == name) return under;
        foreach (var child in under.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
