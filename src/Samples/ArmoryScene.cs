/*
 * Builds a scene where weapons hang on a rack and can be held in front of a wall of test surfaces.
 * Build drives it all: BuildSurfaces, BuildRack and BuildView run first, because the
 * ArmoryDirector is created with the viewpoint, camera and holder that they return. One rig per
 * weapon kind is then hung from the camera and listed on the director, followed by the wall
 * targets and the caption. The class keeps no changing state of its own; what must outlive Build
 * is handed to the director or lives in the scene.
 */
using Homestead.Game.Combat.Weapons;

namespace Homestead.Samples;

/// <summary>
/// The weapons on a rack (four firearms, three melee weapons) in front of a wall of test surfaces already marked by
/// hits. Keys: 2 draws the next firearm and 1 the next melee weapon in the first person; the left button fires or
/// swings at the wall; E goes back to the rack.
/// </summary>
public static class ArmoryScene
{
    public const string Name = "Armory";
    /// <summary>
    /// Splits drawing between the two cameras in BuildView: the main one masks this layer out and
    /// the weapons camera draws nothing else. A held object left off this layer would be drawn by
    /// the main camera and could sink into walls.
    /// </summary>
    public const int WeaponLayer = 10;

    /// <summary>The test surfaces across the wall, left to right, each tagged with its surface.</summary>
    public static readonly ImmutableArray<string> WallSurfaces = ["Concrete", "Wood", "Metal", "Dirt", "Glass"];

    public static void Build(Scene scene)
    {
        var root = scene.Create("Armory");
        root.Add<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.3f, 0.3f, 0.33f);
            l.ClearColor = new Color(0.05f, 0.05f, 0.07f);
            l.FogDensity = 0;
        });
        scene.Create("Lamp", root.Transform, new Vector3(0, 2.8f, 1.5f)).Add<Light>(l => { l.Color = new Color(1f, 0.93f, 0.82f); l.Intensity = 1.4f; l.Range = 12f; });
        scene.Create("Rack lamp", root.Transform, new Vector3(0, 2.4f, 3.6f)).Add<Light>(l => { l.Color = new Color(1f, 0.95f, 0.88f); l.Intensity = 1.1f; l.Range = 6f; });
        var sun = scene.Create("Fill", root.Transform);
        sun.Transform.LocalEulerAngles = new Vector3(-40, 20, 0);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 0.35f; l.Color = new Color(0.8f, 0.85f, 1f); });

        var floorMat = new Material("floor", Color.White, TextureFactory.Planks(256, new Color(0.42f, 0.33f, 0.25f), 3));
        // The box is centred on its position, so a centre at -0.05 with a height of 0.1 puts the
        // walking surface exactly at y = 0.
        Solid(scene, root.Transform, "Floor", new Vector3(0, -0.05f, 1.5f), new Vector3(12, 0.1f, 9), floorMat, "Wood");
        var wall = scene.Create("Wall", root.Transform);
        var plaster = new Material("plaster", new Color(0.6f, 0.6f, 0.62f));
        Solid(scene, wall.Transform, "Back", new Vector3(0, 1.5f, -2.55f), new Vector3(12, 3, 0.1f), plaster, SceneObject.Untagged);
        var targets = BuildSurfaces(scene, wall.Transform);

        var rack = BuildRack(scene, root.Transform);
        var view = BuildView(scene, out var holder);
        // The lambda sets only what exists by now. The rigs, premarks and title are filled in
        // further down, so the director must not count on them while it is being added.
        var director = root.Add<ArmoryDirector>(d => { d.view = view; d.holder = holder; d.rackView = rack; });
        // as in the house: the firearms hang from a pivot at the eye at their hip position, the melee weapons from the holder
        var guns = scene.Create("Guns", holder, -holder.LocalPosition);
        // The pivot is placed at minus the holder's own offset, which cancels it: (0.22, -0.2,
        // -0.35) plus its negative brings the pivot back to the camera's origin. It is still a
        // child of the holder, so it follows the holder's movement.
        guns.Layer = WeaponLayer;
        foreach (WeaponKind kind in Enum.GetValues<WeaponKind>())
        {
            bool melee = WeaponKits.IsMelee(kind);
            var rig = WeaponKits.Build(scene, kind, melee ? holder : guns.Transform);
            // Only melee rigs get a weapon component here; a firearm gets a sound source and a hip
            // position measured from the eye, with -Z pointing ahead.
            if (melee) WeaponKits.Configure(rig.Root.Add<Velm_MeleeWeapon>(), kind, rig);
            else
            {
                rig.Root.Add<SoundSource>();
                rig.Root.Transform.LocalPosition = kind == WeaponKind.Pistol ? new Vector3(0.13f, -0.1f, -0.3f) : new Vector3(0.14f, -0.12f, -0.3f);
            }
            // Rigs are added in the order Enum.GetValues returns the kinds, firearms and melee
            // weapons in the same list.
            director.rigs.Add(rig);
        }
        // marks already on the wall, as a fight would leave them: hits scattered over each surface
        director.premarks = targets;
        BuildCaption(scene, director);
    }

    /// <summary>
    /// Returns each panel with its surface name, left to right, and the dummy's body last under
    /// "Blood".
    /// </summary>
    private static List<(Transform Panel, string Surface)> BuildSurfaces(Scene scene, Transform parent)
    {
        var list = new List<(Transform, string)>();
        // Any name without a case of its own, "Glass" included, falls through to the transparent
        // material, so a new surface needs a case here to look different.
        Material Of(string s) => s switch
        {
            "Concrete" => new Material("concrete", Color.White, TextureFactory.Noise(128, new Color(0.42f, 0.42f, 0.43f), new Color(0.58f, 0.57f, 0.55f), 5)),
            "Wood" => new Material("planks", Color.White, TextureFactory.Planks(128, new Color(0.55f, 0.38f, 0.22f), 9, 4)),
            "Metal" => new Material("steel", Color.White, TextureFactory.Stripes(128, new Color(0.3f, 0.32f, 0.35f), new Color(0.34f, 0.36f, 0.39f), 32, seed: 4)),
            "Dirt" => new Material("earth", Color.White, TextureFactory.Noise(128, new Color(0.26f, 0.19f, 0.12f), new Color(0.38f, 0.29f, 0.19f), 8)),
            _ => new Material("glass", new Color(0.6f, 0.75f, 0.85f, 0.35f)) { Transparent = true },
        };
        for (int i = 0; i < WallSurfaces.Length; i++)
        {
            string s = WallSurfaces[i];
            // Centres run -3.2, -1.6, 0, 1.6, 3.2; with panels 1.4 wide that leaves gaps of 0.2.
            // In depth a panel spans -2.5 to -2.3, so its back rests on the front face of the
            // plaster.
            float x = -3.2f + i * 1.6f;
            var panel = Solid(scene, parent, s, new Vector3(x, 1.45f, -2.4f), new Vector3(1.4f, 1.9f, 0.2f), Of(s), s);
            list.Add((panel.Transform, s));
        }
        // a training dummy to show blood
        var dummy = scene.Create("Dummy", parent, new Vector3(3.9f, 0, -1.4f));
        dummy.Tag = "Enemy";
        var cloth = new Material("sack", Color.White, TextureFactory.Noise(64, new Color(0.55f, 0.45f, 0.3f), new Color(0.68f, 0.58f, 0.42f), 2));
        var body = scene.Create("Body", dummy.Transform, new Vector3(0, 1.1f, 0));
        // The volumes sit on the body and head, not on their parent, so each carries the tag
        // itself.
        body.Tag = "Enemy";
        body.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Capsule(0.25f, 1.3f); r.Material = cloth; });
        body.Add<CapsuleVolume>(v => { v.Radius = 0.25f; v.Height = 1.3f; });
        var head = scene.Create("Head", dummy.Transform, new Vector3(0, 1.95f, 0));
        head.Tag = "Enemy";
        head.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(0.17f); r.Material = cloth; });
        head.Add<SphereVolume>(v => v.Radius = 0.17f);
        list.Add((body.Transform, "Blood"));
        return list;
    }

    /// <summary>
    /// Returns the viewpoint facing the rack, not the rack itself.
    /// </summary>
    private static Transform BuildRack(Scene scene, Transform parent)
    {
        // a board on the side wall of the room behind the player, each weapon hung side-on
        var rack = scene.Create("Rack", parent, new Vector3(0, 0, 4.2f));
        var board = new Material("pegboard", Color.White, TextureFactory.Noise(64, new Color(0.34f, 0.3f, 0.26f), new Color(0.4f, 0.35f, 0.3f), 6));
        Solid(scene, rack.Transform, "Board", new Vector3(0, 1.5f, 0.1f), new Vector3(4.2f, 2.4f, 0.05f), board, "Wood");
        var kinds = Enum.GetValues<WeaponKind>();
        Vector3[] at =
        [
            new(-0.45f, 2.2f, 0), new(-0.4f, 1.8f, 0), new(-0.35f, 1.35f, 0), new(-0.3f, 0.9f, 0),
            new(0.65f, 0.65f, 0), new(1.0f, 0.75f, 0), new(0.3f, 2.25f, 0),
        ];
        // Positions are matched to kinds by index, so the table must follow the enum's order and
        // have an entry for each kind; a kind beyond its end would throw.
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = kinds[i];
            var slot = scene.Create($"Slot {k}", rack.Transform, at[i]);
            // the rack faces -Z: turned about Y so the right side of each weapon faces the room, muzzles to the left
            slot.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            var model = WeaponKits.PickupModel(scene, k, slot.Transform);
            // undo the pick-up's lying pose: hung upright in profile
            model.Transform.Find("Model")!.LocalRotation = Quaternion.Identity;
            model.Transform.Find("Model")!.LocalPosition = Vector3.Zero;
            // Assigning the angles replaces the whole rotation, so the 90 degrees about Y is
            // repeated beside the extra roll.
            if (k == WeaponKind.Knife) slot.Transform.LocalEulerAngles = new Vector3(0, 90, -90);
        }
        var ammo = WeaponKits.PickupModel(scene, null, rack.Transform);
        ammo.Transform.LocalPosition = new Vector3(0.38f, 0.5f, -0.05f);
        // a pick-up as it lies in the house, beside the box
        var lying = WeaponKits.PickupModel(scene, WeaponKind.Pistol, rack.Transform);
        // 0.49 is the top of the shelf below: centre 0.47 plus half its 0.04 thickness.
        lying.Transform.LocalPosition = new Vector3(0.05f, 0.49f, -0.05f);
        lying.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        Solid(scene, rack.Transform, "Shelf", new Vector3(0.2f, 0.47f, 0), new Vector3(0.6f, 0.04f, 0.2f), board, "Wood");
        var eye = scene.Create("Rack view", parent, new Vector3(0.15f, 1.5f, 2.55f));
        eye.Transform.LookAt(new Vector3(0.15f, 1.45f, 4.2f));
        return eye.Transform;
    }

    /// <summary>
    /// Returns the main camera's transform and hands out the weapon holder beneath it. The player
    /// is created without a parent, so it stands outside the "Armory" root.
    /// </summary>
    private static Transform BuildView(Scene scene, out Transform holder)
    {
        var player = scene.Create("Player", null, new Vector3(0, 0, 1.4f));
        var view = scene.Create("Camera", player.Transform, new Vector3(0, 1.55f, 0));
        view.Add<Camera>(c => { c.FieldOfView = 65; c.Near = 0.05f; c.Far = 60; c.CullingMask = ~Camera.LayerBit(WeaponLayer); });
        view.Add<AudioListener>();
        var weapons = scene.Create("WeaponsCamera", view.Transform);
        // Depth 1 draws this camera after the main one, and clearing only depth keeps the room's
        // picture while letting weapons cover walls they would otherwise poke into. The near plane
        // of 0.01 keeps parts close to the eye from being cut off.
        weapons.Add<Camera>(c => { c.FieldOfView = 55; c.Near = 0.01f; c.Far = 5; c.Depth = 1; c.ClearDepthOnly = true; c.CullingMask = Camera.LayerBit(WeaponLayer); });
        var h = scene.Create("WeaponHolder", view.Transform, new Vector3(0.22f, -0.2f, -0.35f));
        h.Layer = WeaponLayer;
        h.Add<ClipPlayer>(p => { p.Clips = [.. WeaponKits.HolderClips()]; p.DefaultClip = "idle"; });
        holder = h.Transform;
        return view.Transform;
    }

    /// <summary>
    /// Gives the mesh and the hit volume the same size, centred on the given position, so what is
    /// seen matches what is struck. The tag names the surface.
    /// </summary>
    private static SceneObject Solid(Scene scene, Transform parent, string name, Vector3 at, Vector3 size, Material material, string tag)
    {
        var o = scene.Create(name, parent, at);
        o.Tag = tag;
        o.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(size, 0.5f); r.Material = material; r.IsStatic = true; });
        o.Add<BoxVolume>(v => v.Size = size);
        return o;
    }

    private static void BuildCaption(Scene scene, ArmoryDirector director)
    {
        var canvas = Ui.Canvas(scene);
        var panel = Ui.Image(canvas.SceneObject, "Panel", Ui.PanelColor, r => r.At(UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(430, 92)));
        var title = Ui.Label(panel.SceneObject, "Title", "Armory", 26, r => r.At(UiAnchor.Top, new Vector2(0, 8), new Vector2(410, 32)));
        Ui.Label(panel.SceneObject, "Legend", "2 firearm, 1 melee, click fire or swing, E the rack", 17, r => r.At(UiAnchor.Top, new Vector2(0, 52), new Vector2(410, 24)),
            new Color(0.8f, 0.8f, 0.82f));
        // The title label is handed over so the director can reach it later; the legend stays
        // fixed.
        director.title = title;
    }
}
