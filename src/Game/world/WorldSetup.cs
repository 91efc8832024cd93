/*
 * Fills the gameplay scene with the interactive things the house layout lists, and adds the HUD
 * and player parts that work with them. Install is the entry point: it fits out the player's
 * camera, creates the world root under the house, runs one builder per kind of thing, and builds
 * the HUD last because the trash counter needs the finished trash root. Most builders go through
 * Place, which copies a model and sets its tag, layer and solid volumes, and then add the
 * components that give it behaviour. Tags matter as much as components here, since
 * Velm_RaycastManager tells its targets apart by both. Nothing is kept between calls; objects are
 * joined by the references handed over while building.
 */
using Homestead.Game.Art;
using Homestead.Game.Player;
using Homestead.Game.Ui;

namespace Homestead.Game.World;

/// <summary>
/// Puts the world's interactive things into the gameplay scene: the trash, the objects to examine, the doors and
/// drawers, the car, the security cameras, the street sign and the places that break the camera, all from the house
/// file; and the HUD pieces and player parts the interaction ray works with.
/// </summary>
public static class WorldSetup
{
    public const string WorldRootName = "World";
    public const string TrashRootName = "Trash";

    /// <summary>Ground kinds by the tag of what the player walks on; the first stands in for unknown tags.</summary>
    public static List<GroundType> GroundTypes() =>
    [
        // one take each, varied in pitch by the footsteps' source: a choice among takes would draw on the game's own random
        new() { name = HouseBuilder.FloorTag, footstepsounds = [PlayerSounds.FloorFootstep] },
        new() { name = HouseBuilder.GroundTag, footstepsounds = [PlayerSounds.GroundFootstep], walkSpeed = 4.5f },
        new() { name = "Stairs", footstepsounds = [PlayerSounds.StairFootstep], canRunHere = false },
    ];

    /// <summary>
    /// Expects a player with its controller and interaction ray already on it. Without a child
    /// called "Camera" the player parts are skipped, yet the world and the HUD are still built.
    /// Returns the world root, the parent of everything built here except the player parts and the
    /// HUD.
    /// </summary>
    public static SceneObject Install(Scene scene, SceneObject player, Transform canvas, HouseLayout layout, BuiltHouse house)
    {
        var camera = player.Transform.Find("Camera");
        if (camera is not null) InstallPlayer(scene, player, camera);
        var world = scene.Create(WorldRootName, house.Root.Transform);
        var trash = BuildTrash(scene, world.Transform, layout);
        BuildExaminables(scene, world.Transform, layout);
        // The log is null when the scene has no runtime; door warnings are then dropped and the
        // build goes on.
        BuildDoors(scene, world.Transform, layout, scene.Runtime?.Log);
        BuildDrawers(scene, world.Transform, layout);
        BuildProps(scene, world.Transform, layout);
        if (layout.Vehicle is { } v) BuildCar(scene, world.Transform, v, layout);
        // The count comes from the layout, and BuildTrash makes exactly one object per entry, so
        // the counter's total matches the children of the trash root at the start.
        InstallHud(scene, player, canvas, trash, layout.Trash.Count);
        return world;
    }

    /// <summary>
    /// The light and the examine rotation are added disabled, so neither has any effect until other
    /// code enables them. The footsteps component gets its controller, sound source and ground
    /// kinds here, so the controller must be on the player before this runs.
    /// </summary>
    private static void InstallPlayer(Scene scene, SceneObject player, Transform camera)
    {
        var light = scene.Create("ExaminationLight", camera, new Vector3(0.1f, 0.25f, 0.1f));
        light.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex(0xFFF4E0); l.Intensity = 1.6f; l.Range = 2.5f; l.Enabled = false; });
        camera.SceneObject.Add<Velm_ExamineRotation>(r => { r.speedx = 1.5f; r.speedy = 1.5f; r.Enabled = false; });
        player.Add<Velm_CameraGadget>();
        var steps = scene.Create("Footsteps", player.Transform).Add<SoundSource>(s => { s.Volume = 0.35f; s.PitchVariation = 0.08f; });
        player.Add<Velm_Footsteps>(f =>
        {
            f.controller = player.Get<Velm_FirstPersonController>();
            f.source = steps;
            f.groundTypes = GroundTypes();
        });
    }

    /// <summary>
    /// Builds all the pieces under one "WorldHud" rectangle first and wires them to the interaction
    /// ray at the end. If there is no ray, the pieces stay in the scene unwired and only a warning
    /// is logged.
    /// </summary>
    private static void InstallHud(Scene scene, SceneObject player, Transform canvas, SceneObject trash, int trashCount)
    {
        var hud = UiKit.Rect(scene, "WorldHud", canvas, r => r.Fill());
        var name = UiKit.Text(scene, "itemName", hud.Transform, "", 24, r => r.At(UiAnchor.Center, new(0, 86), new(520, 34)), UiKit.Ink, bold: true);
        // The item name starts fully transparent, so an empty label never shows before the first
        // target.
        name.SceneObject.Add<OpacityGroup>(g => g.Alpha = 0);
        var hintBox = UiKit.Image(scene, "interactControl", hud.Transform, UiKit.Glass.WithAlpha(0.8f), r => r.At(UiAnchor.Center, new(0, 122), new(230, 34))).SceneObject;
        hintBox.Add<OpacityGroup>();
        var hint = UiKit.Text(scene, "Text", hintBox.Transform, "", 18, r => r.Fill(2), UiKit.Accent, bold: true);

        var controls = UiKit.Image(scene, "examineControls", hud.Transform, UiKit.Glass.WithAlpha(0.85f), r => r.At(UiAnchor.Bottom, new(0, -64), new(640, 86))).SceneObject;
        controls.Add<OpacityGroup>();
        var info = UiKit.Text(scene, "Info", controls.Transform, "", 19, r => r.Span(new(0, 0), new(1, 0), new(14, 6), new(-14, 50)), UiKit.Ink);
        UiKit.Text(scene, "Keys", controls.Transform, "Drag to turn    E  put back    Enter  take", 16, r => r.Span(new(0, 1), new(1, 1), new(14, -32), new(-14, -4)), UiKit.Muted);
        var eye = UiKit.Image(scene, "icon_examining", hud.Transform, UiKit.Accent, r => r.At(UiAnchor.TopLeft, new(92, 24), new(44, 44)), UiTextures.Ring).SceneObject;
        eye.Add<OpacityGroup>();
        UiKit.Image(scene, "Pupil", eye.Transform, UiKit.Accent, r => r.At(UiAnchor.Center, Vector2.Zero, new(16, 16)), UiTextures.Disc);

        // Inactive objects are searched too, so the ray is found even if its holder is switched
        // off at this moment.
        var ray = player.FindInChildren<Velm_RaycastManager>(includeInactive: true);
        // The click handler captures the ray found above; with no ray a click does nothing. The
        // button begins hidden and is handed to the ray below, which then holds the reference for
        // showing it.
        var clean = UiKit.Button(scene, "PickAndDestroyButton", hud.Transform, "Clean up", r => r.At(UiAnchor.Center, new(0, 166), new(160, 44)),
            () => ray?.PickAndDestroyObject(), UiKit.Good, 20).SceneObject;
        clean.SetActive(false);

        var box = UiKit.Image(scene, "TrashBox", hud.Transform, UiKit.Glass, r => r.At(UiAnchor.TopRight, new(-20, 84), new(200, 40)));
        var label = UiKit.Text(scene, "Text", box.SceneObject.Transform, "", 20, r => r.Fill(4), UiKit.Ink, bold: true);
        box.SceneObject.Add<TrashCounter>(t => { t.label = label; t.trashRoot = trash; t.total = trashCount; });

        if (ray is null) { scene.Runtime?.Log.Warning("world: no interaction ray under the player"); return; }
        ray.PickAndDestroyButton = clean;
        ray.InteractHintText = hint;
        ray.ExamineInfoText = info;
        // The plain click stands in when the synth has no sound under that name.
        ray.ExaminedReveal = [SoundSynth.Get("coin") ?? SoundSynth.Click];
        ray.revealVolume = 0.3f; // the coin chime is a held tone, louder than its peak says
        ray.InventoryFull = SoundSynth.EmptyClick;
        ray.DoorGrab.Locked = SoundSynth.EmptyClick;
        ray.SceneObject.Add<SoundSource>(s => s.Volume = 0.8f);
    }

    /// <summary>
    /// Layer of the small things lying about (trash, objects to examine): the aim reaches them, while people walk
    /// through them and furniture being placed neither meets nor minds them.
    /// </summary>
    public const int PickupLayer = Layers.IgnoreRaycast;

    /// <summary>A model copied into the world, solid, on a layer the aim reaches.</summary>
    private static SceneObject Place(Scene scene, SceneObject template, Transform parent, string name, Vector3 at, float yaw, string tag, bool pickup = false)
    {
        // Callers pass scene coordinates and yaw in degrees even when the parent is not at the
        // origin: the car body, for example, gets its parent's own position.
        var o = scene.Copy(template, parent, at, Rotations.FromEulerDegrees(0, yaw, 0));
        o.Name = name;
        o.Tag = tag;
        // Both layers are in the aim ray's default mask, so either choice can be hit by it.
        // Leaving out the pickup flag puts the object on the default layer, as doors, the car body
        // and chests need.
        o.Layer = pickup ? PickupLayer : Layers.Default;
        foreach (var v in o.GetAll<BoxVolume>()) v.IsTrigger = false;
        return o;
    }

    private static SceneObject BuildTrash(Scene scene, Transform world, HouseLayout layout)
    {
        var root = scene.Create(TrashRootName, world);
        // One model is built per kind and copied for each entry, so ten cans cost one build and
        // ten copies.
        var templates = new Dictionary<string, SceneObject>();
        foreach (var t in layout.Trash)
        {
            if (!templates.TryGetValue(t.Kind, out var template)) templates[t.Kind] = template = WorldModels.Trash(t.Kind);
            // The far hint recognises trash by its tag together with Velm_PickandDestroy; dropping
            // either one would turn the hint off.
            var o = Place(scene, template, root.Transform, $"Trash {t.Kind} {t.Index}", new Vector3(t.X, t.Y, t.Z), t.Yaw, "DestroyOnPick", pickup: true);
            o.Add<Velm_PickandDestroy>(p => p.index = t.Index);
            o.Add<Velm_InteractObject>(i => i.ItemName = TrashName(t.Kind));
            o.Add<Velm_WithEmission>();
        }
        return root;
    }

    /// <summary>
    /// Matching is exact, case included, and every kind not listed is shown as a bin bag.
    /// </summary>
    public static string TrashName(string kind) => kind switch
    {
        "bottle" => "Empty bottle",
        "can" => "Crushed can",
        "pizzaBox" => "Old pizza box",
        "paper" => "Crumpled paper",
        _ => "Bin bag",
    };

    /// <summary>
    /// The far hint for these needs the tag, a Velm_InventoryItem and the OnlyExamination type all
    /// together; with another item type, FarKindOf answers None.
    /// </summary>
    private static void BuildExaminables(Scene scene, Transform world, HouseLayout layout)
    {
        var root = scene.Create("Examine", world);
        foreach (var e in layout.Examine)
        {
            var o = Place(scene, WorldModels.Examinable(e.Kind), root.Transform, e.Name, new Vector3(e.X, e.Y, e.Z), e.Yaw, "Examine", pickup: true);
            o.Add<Velm_InventoryItem>(i =>
            {
                i.itemName = e.Name;
                i.itemInfo = e.Info;
                i.itemType = ItemType.OnlyExamination;
                i.ObjectKnown = e.Known;
                i.Distance = e.Kind == "radio" ? 0.7f : 0.5f;
            });
            o.Add<Velm_ExaminableObjectSettings>();
            o.Add<Velm_WithEmission>();
        }
    }

    /// <summary>
    /// Any word other than these two, a misspelt or differently cased one included, gives an open
    /// door or drawer.
    /// </summary>
    private static SafeMode State(string s) => s switch { "locked" => SafeMode.Locked, "jammed" => SafeMode.Jammed, _ => SafeMode.Open };

    private static void BuildDoors(Scene scene, Transform world, HouseLayout layout, Log? log)
    {
        var root = scene.Create("Doors", world);
        // Tolerance in metres for comparing positions from the house file: a leaf counts as being
        // on a wall or in an opening when it is less than 5 cm off.
        const float onLine = 0.05f;
        foreach (var d in layout.DoorLeaves)
        {
            // Each leaf needs an opening on its storey at the same spot, because the leaf's width
            // comes from it. First throws when there is none, which stops the whole build.
            var opening = layout.Doors.First(o => o.Storey == d.Storey && MathF.Abs(o.X - d.X) < onLine && MathF.Abs(o.Z - d.Z) < onLine);
            var rooms = layout.Rooms.Where(r => r.Storey == d.Storey).ToList();
            // True when the leaf lies on a room side of constant Z, so the wall runs along X. For
            // a room at X 0, Z 0, 4 wide and 3 deep, a leaf at (2, 3) matches: 0 + 3 - 3 is within
            // tolerance and 2 lies between 0 and 4. The X test is strict, so a leaf exactly on a
            // corner does not count.
            bool acrossZ = rooms.Any(r => (MathF.Abs(r.Z - d.Z) < onLine || MathF.Abs(r.Z + r.Depth - d.Z) < onLine) && d.X > r.X && d.X < r.X + r.Width);
            // The same test for walls that run along Z. If both hold, the frame below follows the
            // first.
            bool acrossX = rooms.Any(r => (MathF.Abs(r.X - d.X) < onLine || MathF.Abs(r.X + r.Width - d.X) < onLine) && d.Z > r.Z && d.Z < r.Z + r.Depth);
            if (!acrossZ && !acrossX) { log?.Warning($"house '{layout.Name}': door leaf at ({d.X}, {d.Z}) is on no room side"); continue; }
            // The leaf is 4 cm narrower than its opening, which leaves 2 cm on each side once it
            // is centred.
            float y = layout.FloorHeight(d.Storey), width = opening.Width - 0.04f, height = HousePlan.DoorHeight - 0.03f;
            // the frame: its local +x runs along the wall from the hinge, as the leaf does
            var frame = scene.Create($"Door {d.X} {d.Z}", root.Transform);
            // The layout gives the middle of the doorway while the frame sits at the hinge, half a
            // leaf back. An opening of 0.9 gives a leaf of 0.86, so a door at X 2 has its hinge at
            // 1.57 and its free edge at 2.43.
            frame.Transform.Position = acrossZ ? new Vector3(d.X - width / 2, y, d.Z) : new Vector3(d.X, y, d.Z - width / 2);
            // The turn of -90 degrees points the frame's local +x along world +z, matching the
            // half-width shift in Z above.
            frame.Transform.Rotation = Rotations.FromEulerDegrees(0, acrossZ ? 0 : -90, 0);
            var state = State(d.State);
            var hinge = scene.Create("Hinge", frame.Transform);
            var leaf = Place(scene, WorldModels.DoorLeaf(width, height), hinge.Transform, "Leaf", hinge.Transform.Position, hinge.Transform.EulerAngles.Y, "Door");
            // Drops whatever turn the copy was given, so the shut leaf lines up exactly with its
            // hinge.
            leaf.Transform.LocalRotation = Quaternion.Identity;
            leaf.Add<Velm_InteractObject>(i => i.ItemName = "Door");
            leaf.Add<Velm_WithEmission>();
            var sound = leaf.Add<SoundSource>(s => { s.Spatial = true; s.Volume = 0.4f; }); // a door shut at arm's length stays under a shot
            if (d.Kind == "draggable")
            {
                // a free leaf on a hinge: the player swings it by hand
                leaf.Transform.SetParent(frame.Transform);
                // The leaf hangs straight from the frame here, because the joint turns the body
                // itself and the hinge object is not used.
                leaf.Transform.LocalPosition = new Vector3(0, 0.01f, 0); // clear of the floor, which would hold it back
                leaf.Add<RigidBody>(b => { b.Mass = 12; b.AngularDrag = 2f; b.Drag = 1f; });
                // Swing only gives a direction: a negative value allows -100 to 0 degrees, zero or
                // more allows 0 to 100. Zero is a limit in both cases, so the leaf stops at the
                // shut position instead of swinging through.
                leaf.Add<HingeJoint>(j => { j.Anchor = Vector3.Zero; j.Axis = Vector3.UnitY; j.MinAngle = d.Swing < 0 ? -100 : 0; j.MaxAngle = d.Swing < 0 ? 0 : 100; });
                leaf.Add<Velm_DraggableDoor>(g => { g.DoorState = state; g.audioSource = sound; });
            }
            else
            {
                var door = leaf.Add<Velm_Door>(x =>
                {
                    x.DoorState = state;
                    x.hinge = hinge.Transform;
                    // The sign follows the same rule as the draggable leaf: a negative swing gives
                    // -95, anything else 95.
                    x.openAngle = 95f * (d.Swing < 0 ? -1 : 1);
                    x.audioSource = sound;
                    x.openClip = SoundSynth.Click;
                    x.closeClip = SoundSynth.Get("place") ?? SoundSynth.Click;
                    // A locked or jammed door starts shut even when the layout marks it as open.
                    x.startOpen = d.Open && state == SafeMode.Open;
                });
                // the leaf stands clear of its frame; shut, it must still close the crack to a zombie's eyes
                leaf.Add<BoxVolume>(b => { b.Center = new Vector3(width / 2, height / 2, 0); b.Size = new Vector3(width + 0.04f, height, 0.03f); });
                // Only hinged doors that can open get a sensor; draggable, locked and jammed ones
                // have none.
                if (state == SafeMode.Open)
                {
                    // The box is given in the frame's space, so it stays put while the leaf turns.
                    // It spans the leaf's width, the lowest 2 metres, and 0.8 metres on either
                    // side of the wall.
                    frame.Add<Velm_DoorSensor>(s => { s.door = door; s.centre = new Vector3(width / 2, 1, 0); s.halfSize = new Vector3(width / 2, 1, 0.8f); });
                }
            }
            // a door that never gives way takes its doorway out of the enemies' paths
            if (state != SafeMode.Open)
                frame.Add<NavigationObstacle>(o => { o.Centre = new Vector3(width / 2, 1, 0); o.Size = new Vector3(width + 0.2f, 2, 0.6f); });
        }
    }

    private static void BuildDrawers(Scene scene, Transform world, HouseLayout layout)
    {
        var root = scene.Create("Drawers", world);
        const float width = 0.6f, height = 0.86f, depth = 0.5f;
        foreach (var d in layout.Drawers)
        {
            var chest = Place(scene, WorldModels.DrawerChest(width, height, depth), root.Transform, "Chest of drawers",
                new Vector3(d.X, layout.FloorHeight(d.Storey), d.Z), d.Yaw, SceneObject.Untagged);
            int n = d.States.Count;
            // The chest keeps 8 cm at the bottom and shares out the rest. Three states give 0.78 /
            // 3 = 0.26 each, so the drawers sit at heights 0.60, 0.34 and 0.08; the first state
            // belongs to the top drawer.
            float each = (height - 0.08f) / n;
            var template = WorldModels.Drawer(width - 0.05f, each - 0.02f, depth - 0.06f);
            for (int i = 0; i < n; i++)
            {
                // Drawers are positioned in the chest's own space so that they follow its yaw;
                // that is why they repeat Place's tag, layer and volume settings instead of
                // calling it.
                var drawer = scene.Copy(template, chest.Transform);
                drawer.Name = $"Drawer {i + 1}";
                // Drawers carry the same tag as door leaves, while the chest around them stays
                // untagged.
                drawer.Tag = "Door";
                drawer.Layer = Layers.Default;
                foreach (var v in drawer.GetAll<BoxVolume>()) v.IsTrigger = false;
                drawer.Transform.LocalPosition = new Vector3(0, height - (i + 1) * each, 0.01f);
                drawer.Transform.LocalRotation = Quaternion.Identity;
                var state = State(d.States[i]);
                var sound = drawer.Add<SoundSource>(s => { s.Spatial = true; s.Volume = 0.6f; });
                drawer.Add<Velm_InteractObject>(o => o.ItemName = "Drawer");
                drawer.Add<Velm_WithEmission>();
                drawer.Add<Velm_Drawer>(x => { x.DoorState = state; x.audioSource = sound; x.openClip = SoundSynth.Click; x.closeClip = SoundSynth.Click; x.moveSeconds = 0.35f; });
            }
        }
    }

    private static void BuildProps(Scene scene, Transform world, HouseLayout layout)
    {
        foreach (var c in layout.SecurityCameras)
        {
            var cam = Place(scene, WorldModels.SecurityCamera(), world, "Security camera", new Vector3(c.X, c.Y, c.Z), c.Yaw, SceneObject.Untagged);
            cam.Add<Velm_SecurityCamera>(s => s.rotationAmount = 0.4f);
        }
        foreach (var b in layout.Billboards)
        {
            var sign = Place(scene, WorldModels.Billboard(), world, "Billboard", new Vector3(b.X, 0, b.Z), 0, SceneObject.Untagged);
            sign.Add<Velm_Billboard>();
        }
        foreach (var a in layout.CameraBreakers)
        {
            // The layout gives a corner and a size, but the object stands at the centre: X 2 with
            // width 4 becomes 4. Raised by 1, the 2 metre high volume reaches from the floor
            // upwards.
            var area = scene.Create("Camera breaker", world, new Vector3(a.X + a.Width / 2, layout.FloorHeight(a.Storey) + 1, a.Z + a.Depth / 2));
            area.Layer = Layers.IgnoreRaycast;
            area.Add<BoxVolume>(v => { v.Size = new Vector3(a.Width, 2, a.Depth); v.IsTrigger = true; });
            area.Add<Velm_BrokeCamera>();
        }
    }

    private static void BuildCar(Scene scene, Transform world, VehicleDef def, HouseLayout layout)
    {
        // a strip of road along the way the car points, with nothing solid in it
        var road = scene.Create("Road", world, new Vector3(def.X, -0.004f, def.Z));
        road.Transform.Rotation = Rotations.FromEulerDegrees(0, def.Yaw, 0);
        road.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(6f, 0.02f, HouseBuilder.GroundSide - 8), 2f); r.Materials = [new Material("road", Color.FromHex(0x2A2B2E))]; r.IsStatic = true; });
        // The offset is half the road's thickness plus half the line's, 0.01 + 0.001, which lays
        // the line on top of the road.
        var line = scene.Create("Road line", road.Transform, new Vector3(0, 0.011f, 0));
        line.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(0.12f, 0.002f, HouseBuilder.GroundSide - 8)); r.Materials = [new Material("road line", Color.FromHex(0xC9B77A))]; r.IsStatic = true; });

        var car = scene.Create("Car", world);
        car.Transform.Position = new Vector3(def.X, 0, def.Z);
        car.Transform.Rotation = Rotations.FromEulerDegrees(0, def.Yaw, 0);
        // This layer applies to the car object, which carries the entry volume; the solid body is
        // a child that Place puts on the default layer.
        car.Layer = Layers.IgnoreRaycast;
        var body = Place(scene, WorldModels.Car(), car.Transform, "Body", car.Transform.Position, def.Yaw, SceneObject.Untagged);
        body.Add<Velm_InteractObject>(i => { i.ItemName = "Car"; i.Hint = "E  Get in"; });
        // beside the driver's door, clear of the body: a volume touching it would be told so every step
        var entry = car.Add<BoxVolume>(v => { v.Size = new Vector3(1.2f, 2.2f, 4.4f); v.Center = new Vector3(-1.55f, 1.1f, 0); v.IsTrigger = true; });
        // As a child of the car this point moves along with it, so the player gets out where the
        // car has stopped. It lies within the entry volume, which spans -2.15 to -0.95 in X.
        var spawn = scene.Create("SpawnPlayer", car.Transform, new Vector3(-1.7f, 0.05f, 0));

        var chase = scene.Create("ChaseCamera", car.Transform, new Vector3(0, 2.6f, 6.2f));
        chase.Transform.LocalRotation = Rotations.FromEulerDegrees(-14, 0, 0);
        // The mask shows every layer except the weapon layer.
        chase.Add<Camera>(c => { c.FieldOfView = 65; c.Near = 0.1f; c.Far = 140; c.CullingMask = ~Camera.LayerBit(Flow.GameplayScene.WeaponLayer); });
        var hud = UiKit.Canvas(scene, "VehicleHud");
        var keys = UiKit.Image(scene, "Keys", hud.Transform, UiKit.Glass.WithAlpha(0.8f), r => r.At(UiAnchor.Bottom, new(0, -14), new(560, 36)));
        UiKit.Text(scene, "Text", keys.SceneObject.Transform, "W / S  drive     A / D  steer     E  get out", 17, r => r.Fill(4), UiKit.Ink);
        // switched on only while driving
        hud.SetActive(false);
        // Velm_VehicleManager also switches these two off in its first frame; doing it here keeps
        // them off until then.
        chase.SetActive(false);

        var rooms = layout.Rooms;
        // The middle of the rectangle around the rooms of all storeys: rooms from X 0 to 4 and 4
        // to 9 give 4.5. At least one room is required, as Min and Max throw on an empty list.
        var centre = new Vector2((rooms.Min(r => r.X) + rooms.Max(r => r.X + r.Width)) / 2, (rooms.Min(r => r.Z) + rooms.Max(r => r.Z + r.Depth)) / 2);
        // It must start disabled here: the manager's first frame switches off only the objects,
        // not the scripts, so otherwise driving would run before the player gets in.
        var driving = car.Add<Velm_CarDriving>(d => { d.car = car.Transform; d.groundCentre = centre; d.Enabled = false; });
        // The manager sits on the same object as the entry volume. GetIn turns that volume off,
        // and GetOut turns it on again before moving the player to the spawn point.
        car.Add<Velm_VehicleManager>(m =>
        {
            m.UsedGameObjects = [chase, hud];
            m.UsedScripts = [driving];
            m.spawnPlayer = spawn.Transform;
            m.entryVolume = entry;
        });
    }
}
