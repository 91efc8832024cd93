/*
 * Puts together a room for looking at the renderer: textured walls, shelves and crates, turning
 * shapes, several lights, a gun held before the camera and a small control panel. Build calls one
 * helper for each group, and the order matters in one place: BuildLights returns the ceiling lamp,
 * which BuildWidgets then ties to a button and a slider. After that the scene runs by itself, with
 * Spin turning some shapes and the widget callbacks changing the lamp. The objects have no
 * collision volumes, so they are there to be seen and not to be hit.
 */
namespace Homestead.Samples;

/// <summary>A lit room with shapes, a held gun and widgets, to see the renderer and the widgets at work.</summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>The held gun lives on its own layer, so only the weapon camera draws it.</summary>
    public const int WeaponLayer = 9;

    /// <summary>
    /// The walls, floor, ceiling, shelves and crates follow these sizes, and the lamp follows the
    /// height. The shapes, the other lights and the camera use fixed positions, so check those when
    /// the room changes size.
    /// </summary>
    private const float RoomWidth = 10f, RoomDepth = 10f, RoomHeight = 3f;

    public static void Build(Scene scene)
    {
        var root = scene.Create("Demo root");
        root.Add<SceneLighting>(l =>
        {
            l.AmbientColor = new Color(0.30f, 0.29f, 0.31f);
            l.FogColor = new Color(0.06f, 0.06f, 0.08f);
            l.FogDensity = 0.025f;
            l.ClearColor = new Color(0.06f, 0.06f, 0.08f);
        });
        root.Add<PostEffects>(p => p.VignetteIntensity = 0.35f);

        BuildRoom(scene, root.Transform);
        BuildShapes(scene, root.Transform);
        var lamp = BuildLights(scene, root.Transform);
        BuildPlayerView(scene);
        BuildWidgets(scene, lamp);
    }

    private static void BuildRoom(Scene scene, Transform parent)
    {
        var planks = new Material("floorboards", new Color(0.85f, 0.62f, 0.42f), TextureFactory.Planks(256, new Color(0.85f, 0.62f, 0.42f), seed: 3));
        var brick = new Material("brick", new Color(0.95f, 0.85f, 0.8f), TextureFactory.Brick(256, new Color(0.72f, 0.36f, 0.26f), new Color(0.78f, 0.76f, 0.72f), seed: 5));
        var paper = new Material("wallpaper", Color.White,
            TextureFactory.Stripes(256, new Color(0.86f, 0.83f, 0.72f), new Color(0.74f, 0.80f, 0.74f), stripes: 6, seed: 2));
        var plaster = new Material("plaster", Color.White, TextureFactory.Noise(128, new Color(0.78f, 0.78f, 0.76f), new Color(0.92f, 0.92f, 0.9f), seed: 8));

        // Half the depth is taken off here and added back for the front wall, so that wall stays
        // at z 3 whatever the depth. With a depth of 10 the centre is -2 and the back wall is at
        // -7.
        float cz = -RoomDepth / 2 + 3f;   // the room's centre on Z, with the camera near the front wall
        // Half the thickness below zero, so the top of the floor is at height 0, where the shapes
        // and crates stand.
        Static(scene, parent, "Floor", MeshFactory.Box(new Vector3(RoomWidth, 0.1f, RoomDepth), tileSize: 1.6f), planks, new Vector3(0, -0.05f, cz));
        // Raised by half its thickness, so the underside is exactly at RoomHeight.
        Static(scene, parent, "Ceiling", MeshFactory.Box(new Vector3(RoomWidth, 0.1f, RoomDepth), tileSize: 2f), plaster, new Vector3(0, RoomHeight + 0.05f, cz));
        Static(scene, parent, "Back wall", MeshFactory.Box(new Vector3(RoomWidth, RoomHeight, 0.2f), tileSize: 1.2f), brick,
            new Vector3(0, RoomHeight / 2, cz - RoomDepth / 2));
        Static(scene, parent, "Front wall", MeshFactory.Box(new Vector3(RoomWidth, RoomHeight, 0.2f), tileSize: 1.2f), brick,
            new Vector3(0, RoomHeight / 2, cz + RoomDepth / 2));
        Static(scene, parent, "Left wall", MeshFactory.Box(new Vector3(0.2f, RoomHeight, RoomDepth), tileSize: 1.5f), paper,
            new Vector3(-RoomWidth / 2, RoomHeight / 2, cz));
        Static(scene, parent, "Right wall", MeshFactory.Box(new Vector3(0.2f, RoomHeight, RoomDepth), tileSize: 1.5f), paper,
            new Vector3(RoomWidth / 2, RoomHeight / 2, cz));

        // a shelf of static boards and a row of crates: merged and instanced draws
        var wood = new Material("shelf wood", new Color(0.55f, 0.38f, 0.25f), planks.MainTexture);
        // Boards at heights 0.4, 1.0 and 1.6. Their centre is 0.35 in front of the back wall's
        // centre, which leaves 0.05 between the shelf and the brick.
        for (int i = 0; i < 3; i++)
            Static(scene, parent, $"Shelf board {i}", MeshFactory.Box(new Vector3(3f, 0.05f, 0.4f), tileSize: 1f), wood,
                new Vector3(-2.5f, 0.4f + i * 0.6f, cz - RoomDepth / 2 + 0.35f));
        for (int i = 0; i < 2; i++)
            Static(scene, parent, $"Shelf side {i}", MeshFactory.Box(new Vector3(0.05f, 1.65f, 0.4f), tileSize: 1f), wood,
                new Vector3(-4f + i * 3f, 0.82f, cz - RoomDepth / 2 + 0.35f));

        var bookColors = new[] { new Color(0.55f, 0.12f, 0.1f), new Color(0.12f, 0.25f, 0.5f), new Color(0.2f, 0.42f, 0.22f) };
        var bookLooks = bookColors.Select(c => new Material("book", c)).ToArray();
        // One mesh for all the books; they differ only in place and in one of three materials.
        var book = MeshFactory.Box(new Vector3(0.06f, 0.26f, 0.2f));
        for (int i = 0; i < 14; i++)
        {
            // Seven books to a shelf: book 9 is shelf 1, slot 2.
            int shelf = i / 7, slot = i % 7;
            // The height is the board's 0.4, plus half its thickness (0.025), plus half a book
            // (0.13), giving 0.555. The upper row starts 1.4 further right, so book 9 is at x
            // -2.24 and height 1.155.
            var o = scene.Create($"Book {i}", parent, new Vector3(-3.8f + slot * 0.08f + shelf * 1.4f, 0.555f + shelf * 0.6f, cz - RoomDepth / 2 + 0.35f));
            // The colours go round in threes, and adding the shelf shifts the upper row by one:
            // book 7 gives 50 % 3 = 2. The lambda reads the loop's own i, so it counts on Add
            // running it before the next pass.
            o.Add<MeshRenderer>(r => { r.Mesh = book; r.Material = bookLooks[(i * 7 + shelf) % 3]; r.IsStatic = true; });
        }

        var crate = MeshFactory.Box(0.35f);
        var crateLook = new Material("crate", new Color(0.75f, 0.6f, 0.4f), TextureFactory.Planks(128, new Color(0.8f, 0.65f, 0.45f), seed: 11, planks: 4));
        for (int i = 0; i < 6; i++)
        {
            // Two layers of three: i % 3 is the column, i / 3 the layer, and odd crates come 0.1
            // forward. Crate 4 is in the middle of the upper layer, at x 3.52 and height 0.525.
            var o = scene.Create($"Crate {i}", parent, new Vector3(3.1f + (i % 3) * 0.42f, 0.175f + (i / 3) * 0.35f, cz - 1.2f + (i % 2) * 0.1f));
            // Each crate is turned 7 degrees more than the one before, up to 35, so the stack does
            // not look lined up.
            o.Transform.LocalEulerAngles = new Vector3(0, i * 7f, 0);
            // Not marked static, unlike the shelves and books, while sharing one mesh and one
            // material.
            o.Add<MeshRenderer>(r => { r.Mesh = crate; r.Material = crateLook; });
        }
    }

    private static void BuildShapes(Scene scene, Transform parent)
    {
        var red = new Material("red paint", new Color(0.85f, 0.2f, 0.18f));
        var tiles = new Material("blue tiles", Color.White, TextureFactory.Tiles(128, new Color(0.35f, 0.55f, 0.85f), new Color(0.9f, 0.9f, 0.88f), seed: 4))
        { UvScale = new Vector2(4, 2) };
        var checker = new Material("checker", Color.White, TextureFactory.Checker(64, 8, new Color(0.95f, 0.95f, 0.95f), new Color(0.2f, 0.6f, 0.3f)))
        { UvScale = new Vector2(2, 1) };
        var gold = new Material("gold", new Color(0.95f, 0.75f, 0.3f));
        // The alpha of 0.4 goes together with Transparent, which marks the material for
        // see-through drawing.
        var glass = new Material("glass", new Color(0.6f, 0.85f, 1f, 0.4f)) { Transparent = true };

        // The heights in this list are half of each shape's own height, so the shapes rest on the
        // floor: 0.4 for the box of 0.8, 0.7 for the capsule of 1.4.
        Shape(scene, parent, "Red box", MeshFactory.Box(0.8f), red, new Vector3(-1.7f, 0.4f, -2.4f), spin: 20f);
        Shape(scene, parent, "Tiled sphere", MeshFactory.Sphere(0.5f), tiles, new Vector3(-0.55f, 0.5f, -3.1f), spin: 15f);
        Shape(scene, parent, "Checker cylinder", MeshFactory.Cylinder(0.35f, 1.2f), checker, new Vector3(0.6f, 0.6f, -2.7f), spin: 0);
        Shape(scene, parent, "Gold capsule", MeshFactory.Capsule(0.3f, 1.4f), gold, new Vector3(1.8f, 0.7f, -2.2f), spin: 0);
        Shape(scene, parent, "Glass block", MeshFactory.Box(new Vector3(0.6f, 0.6f, 0.6f)), glass, new Vector3(0.1f, 0.3f, -1.6f), spin: -25f);
    }

    /// <summary>
    /// Adds the lights and returns only the ceiling lamp's, the one the widgets control.
    /// </summary>
    private static Light BuildLights(Scene scene, Transform parent)
    {
        var lamp = scene.Create("Ceiling lamp", parent, new Vector3(0, RoomHeight - 0.35f, -2.2f));
        var lampLight = lamp.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.9f, 0.75f); l.Intensity = 1.3f; l.Range = 9f; });
        var bulb = scene.Create("Bulb", lamp.Transform);
        bulb.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(0.12f, 10, 14);
            // Unlit with an emission of its own, so the bulb looks bright without being lit; the
            // lamp's light sits at its centre and would not reach its outer side.
            r.Material = new Material("bulb", new Color(1f, 0.95f, 0.8f)) { Unlit = true, Emission = new Color(0.3f, 0.25f, 0.15f) };
        });
        // Centred 0.2 above the lamp and 0.4 long, so it runs from the lamp up to the ceiling,
        // with 0.05 of it hidden inside.
        var cord = scene.Create("Cord", lamp.Transform, new Vector3(0, 0.2f, 0));
        cord.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Cylinder(0.01f, 0.4f, 6); r.Material = new Material("cord", new Color(0.1f, 0.1f, 0.1f)); });

        scene.Create("Blue light", parent, new Vector3(-4f, 1.6f, -5.5f))
            .Add<Light>(l => { l.Color = new Color(0.35f, 0.5f, 1f); l.Intensity = 1.2f; l.Range = 5f; });
        scene.Create("Orange light", parent, new Vector3(4f, 1.2f, -4.5f))
            .Add<Light>(l => { l.Color = new Color(1f, 0.55f, 0.2f); l.Intensity = 1.2f; l.Range = 5f; });
        var sun = scene.Create("Window light", parent);
        sun.Transform.LocalEulerAngles = new Vector3(-50, 30, 0);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(0.7f, 0.75f, 0.9f); l.Intensity = 0.25f; });
        return lampLight;
    }

    private static void BuildPlayerView(Scene scene)
    {
        var eye = scene.Create("Main camera", null, new Vector3(0, 1.6f, 1.6f));
        eye.Transform.LookAt(new Vector3(0, 0.9f, -3f));
        // Draws everything but the gun's layer; without this mask the gun would be drawn twice,
        // once with each camera.
        eye.Add<Camera>(c => { c.FieldOfView = 65f; c.CullingMask = Camera.AllLayers & ~Camera.LayerBit(WeaponLayer); });

        var flashlight = scene.Create("Flashlight", eye.Transform);
        flashlight.Add<Light>(l => { l.Kind = LightKind.Spot; l.Color = new Color(1f, 0.97f, 0.9f); l.Intensity = 1.1f; l.Range = 12f; l.SpotAngle = 38f; });

        var weaponView = scene.Create("Weapon camera", eye.Transform);
        weaponView.Add<Camera>(c =>
        {
            // Drawn after the main camera, which has to finish first as this one paints over its
            // picture.
            c.Depth = 1;
            // Keeps the colours already drawn and drops only the depth, so the gun is not hidden
            // by something in the room that is nearer.
            c.ClearDepthOnly = true;
            c.FieldOfView = 50f;
            // A small near distance, because the gun is held less than half a unit from the eye.
            c.Near = 0.01f;
            c.Far = 5f;
            c.CullingMask = Camera.LayerBit(WeaponLayer);
        });

        var gun = scene.Create("Gun", weaponView.Transform, new Vector3(0.15f, -0.11f, -0.45f));
        gun.Layer = WeaponLayer;
        gun.Transform.LocalEulerAngles = new Vector3(3, 8, 0);
        gun.Add<MeshRenderer>(r =>
        {
            r.Mesh = GunMesh();
            // Materials go by position to the parts of GunMesh: first the metal, then the grip.
            // Change the order there and here together.
            r.Materials.Add(new Material("gun metal", new Color(0.36f, 0.37f, 0.4f)));
            r.Materials.Add(new Material("gun grip", new Color(0.36f, 0.22f, 0.14f)));
        });
    }

    private static Mesh GunMesh()
    {
        // a pistol: slide and barrel along -Z, the grip below the back end
        var barrel = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.012f, -0.13f);
        // The metal pieces are joined into one mesh because they share a material.
        var metal = MeshFactory.Combine(
            (MeshFactory.Box(new Vector3(0.04f, 0.05f, 0.2f)), Matrix4x4.Identity),
            (MeshFactory.Cylinder(0.012f, 0.08f, 12), barrel),
            (MeshFactory.Box(new Vector3(0.01f, 0.015f, 0.015f)), Matrix4x4.CreateTranslation(0, 0.032f, -0.085f)),
            (MeshFactory.Box(new Vector3(0.012f, 0.03f, 0.045f)), Matrix4x4.CreateTranslation(0, -0.04f, -0.015f)));
        var grip = MeshFactory.Box(new Vector3(0.036f, 0.1f, 0.05f));
        // Keeps the two parts apart so that each takes its own material. The grip leans by 0.25
        // radians, about 14 degrees.
        return MeshFactory.CombineSeparate(
            (metal, Matrix4x4.Identity),
            (grip, Matrix4x4.CreateRotationX(0.25f) * Matrix4x4.CreateTranslation(0, -0.065f, 0.065f)));
    }

    private static void BuildWidgets(Scene scene, Light lamp)
    {
        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();

        var panel = scene.Create("Panel", canvas.Transform);
        panel.Add<UiRect>(r => r.At(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(340, 200)));
        // Not a target for the pointer, so the background does not take clicks meant for the
        // controls on it.
        panel.Add<UiImage>(i => { i.Color = new Color(0.08f, 0.09f, 0.12f, 0.8f); i.RaycastTarget = false; });
        panel.Add<OpacityGroup>(g => g.Alpha = 0.95f);

        var title = scene.Create("Title", panel.Transform);
        title.Add<UiRect>(r => r.At(UiAnchor.Top, new Vector2(0, 14), new Vector2(320, 34)));
        title.Add<Label>(l => { l.Text = "Renderer demo"; l.FontSize = 28; l.Bold = true; });

        var button = scene.Create("Lamp button", panel.Transform);
        button.Add<UiRect>(r => r.At(UiAnchor.Top, new Vector2(0, 62), new Vector2(300, 44)));
        button.Add<UiImage>(i => i.Color = new Color(0.85f, 0.62f, 0.25f));
        // Switches only the light component; the bulb and cord are separate objects and stay
        // visible.
        button.Add<Button>(b => b.OnClick.Add(() => lamp.Enabled = !lamp.Enabled));
        var buttonText = scene.Create("Text", button.Transform);
        buttonText.Add<Label>(l => { l.Text = "Switch the lamp"; l.FontSize = 22; l.Color = new Color(0.1f, 0.08f, 0.05f); });

        var caption = scene.Create("Brightness caption", panel.Transform);
        caption.Add<UiRect>(r => r.At(UiAnchor.Top, new Vector2(0, 122), new Vector2(300, 26)));
        // The number is written by hand to match the lamp's starting intensity, since the slider
        // sets its first value without calling back. Change it together with the 1.3 in
        // BuildLights.
        var captionLabel = caption.Add<Label>(l => { l.Text = "Lamp brightness 1.3"; l.FontSize = 20; l.HAlign = HorizontalAlign.Left; });

        var slider = scene.Create("Brightness", panel.Transform);
        slider.Add<UiRect>(r => r.At(UiAnchor.Top, new Vector2(0, 160), new Vector2(300, 26)));
        slider.Add<Slider>(s =>
        {
            s.Min = 0;
            s.Max = 3;
            // Takes the start value from the lamp, after the range is set, and without notice, so
            // building the panel does not fire the change callback.
            s.SetValueWithoutNotify(lamp.Intensity);
            // Works directly on the captured lamp and label. A value of 2.34 sets that intensity
            // and shows 2.3; 0 leaves the lamp on but dark.
            s.OnValueChanged.Add(v => { lamp.Intensity = v; captionLabel.Text = $"Lamp brightness {v:0.0}"; });
        });
    }

    /// <summary>
    /// For things that do not move: the static mark fits only objects that stay where they were
    /// made.
    /// </summary>
    private static void Static(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = scene.Create(name, parent, position);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.IsStatic = true; });
    }

    private static void Shape(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 position, float spin)
    {
        var o = scene.Create(name, parent, position);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        // A spin of 0 adds no component, so the shape has no work per frame; a negative one turns
        // it the other way.
        if (spin != 0) o.Add<Spin>(s => s.DegreesPerSecond = spin);
    }

    /// <summary>Turns its object about the vertical axis, so the demo shows moving lit surfaces.</summary>
    public sealed class Spin : Component, IEveryFrame
    {
        /// <summary>Degrees per second of game time.</summary>
        public float DegreesPerSecond = 20f;

        /// <summary>
        /// Scaled by the frame time, so the speed does not depend on the frame rate: at 20 degrees
        /// a second a full turn takes 18 s.
        /// </summary>
        void IEveryFrame.EveryFrame() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }
}
