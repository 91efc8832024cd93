using Homestead.Game.Art;
using Homestead.Game.World;

namespace Homestead.Game.Player;

/// <summary>
/// Builds a house's hiding places from its layout: a walk-in wardrobe with its doors swung open, a curtained
/// closet, and a loft bed with curtains hanging round the dark space under it. Each is solid where it has
/// panels and carries a <see cref="Velm_HidingZone"/> trigger just inside its open side.
/// </summary>
public static class HidingPlaces
{
    private static readonly Material DarkWood = new("wardrobe wood", Color.FromHex(0x4A3223), WoodGrain());
    private static readonly Material Paint = new("closet paint", Color.FromHex(0xD8D2C4));
    private static readonly Material Pine = new("loft bed pine", Color.FromHex(0xB58A5A), WoodGrain());
    private static readonly Material Curtain = new("curtain", Color.FromHex(0x5E2330));
    private static readonly Material Mattress = new("mattress", Color.FromHex(0xE6E1D6));
    private static readonly Material Blanket = new("blanket", Color.FromHex(0x34506B));
    private static readonly Material Metal = new("rail", Color.FromHex(0x8C8C8C));
    private static readonly ImmutableArray<Material> Coats = [new("coat grey", Color.FromHex(0x4C4E52)), new("coat brown", Color.FromHex(0x6B4A32)), new("coat green", Color.FromHex(0x3D4A38))];
    private static readonly Material Cardboard = new("box", Color.FromHex(0xA98456));

    /// <summary>Builds every hiding place of the layout below the parent (the house root); returns how many.</summary>
    public static int Build(Scene scene, HouseLayout layout, Transform parent)
    {
        var group = scene.Create("HidingPlaces", parent);
        int n = 0;
        foreach (var h in layout.HidingPlaces ?? [])
        {
            var root = scene.Create($"Hiding {h.Kind} {n}", group.Transform, new Vector3(h.X, layout.FloorHeight(h.Storey), h.Z));
            root.Transform.LocalEulerAngles = new Vector3(0, h.Yaw, 0);
            var parts = new Parts(scene, root);
            switch (h.Kind)
            {
                case HidingPlaceDef.Closet: Closet(parts); break;
                case HidingPlaceDef.LoftBed: LoftBed(parts); break;
                default: Wardrobe(parts); break;
            }
            parts.Finish();
            n++;
        }
        return n;
    }

    private static void Wardrobe(Parts p)
    {
        const float w = 1.2f, d = 0.8f, h = 2.1f, t = 0.04f;
        Shell(p, DarkWood, w, d, h, t);
        // both doors swung wide, out of the way of the opening
        foreach (var side in new[] { -1f, 1f })
        {
            float yaw = 110 * -side;
            var dir = new Vector3(MathF.Cos(yaw * MathF.PI / 180), 0, -MathF.Sin(yaw * MathF.PI / 180));
            var hinge = new Vector3(side * w / 2, 0, -d / 2);
            p.Box(DarkWood, hinge + dir * 0.3f + new Vector3(0, h / 2, 0), new Vector3(0.6f, h - 0.04f, 0.03f), new Vector3(0, yaw, 0), solid: true);
            p.Box(Metal, hinge + dir * 0.52f + new Vector3(0, 1.05f, 0) + Vector3.Cross(dir, Vector3.UnitY) * 0.03f * side, new Vector3(0.02f, 0.18f, 0.02f));
        }
        Rail(p, w, d, 1.85f);
        HangCoats(p, w, d);
        p.Zone(new Vector3(0, 1, 0.15f), new Vector3(w - 0.2f, 1.8f, 0.3f));
    }

    private static void Closet(Parts p)
    {
        const float w = 1.0f, d = 0.8f, h = 2.2f, t = 0.05f;
        Shell(p, Paint, w, d, h, t);
        // a shelf over the head with boxes on it, and a curtain drawn to one side
        p.Box(Paint, new Vector3(0, 1.92f, 0.1f), new Vector3(w - 2 * t, 0.03f, d - 0.25f), solid: false);
        p.Box(Cardboard, new Vector3(-0.22f, 2.03f, 0.12f), new Vector3(0.36f, 0.2f, 0.4f));
        p.Box(Cardboard, new Vector3(0.2f, 2.0f, 0.15f), new Vector3(0.3f, 0.14f, 0.3f), new Vector3(0, 12, 0));
        p.Box(Metal, new Vector3(0, h - 0.1f, -d / 2 + 0.04f), new Vector3(w, 0.025f, 0.025f));
        for (int i = 0; i < 5; i++)
            p.Box(Curtain, new Vector3(-w / 2 + 0.07f + i * 0.055f, (h - 0.12f) / 2 + 0.02f, -d / 2 + 0.04f + (i % 2 == 0 ? 0.02f : -0.02f)),
                new Vector3(0.06f, h - 0.14f, 0.025f), new Vector3(0, i % 2 == 0 ? 25 : -25, 0));
        Rail(p, w, d, 1.8f);
        HangCoats(p, w, d, 2);
        p.Zone(new Vector3(0, 1, 0.15f), new Vector3(w - 0.2f, 1.8f, 0.3f));
    }

    private static void LoftBed(Parts p)
    {
        const float w = 2.1f, d = 1.1f, deck = 2.2f, post = 0.08f;
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                p.Box(Pine, new Vector3(x * (w / 2 - post / 2), 1.275f, z * (d / 2 - post / 2)), new Vector3(post, 2.55f, post), solid: true);
        p.Box(Pine, new Vector3(0, deck, 0), new Vector3(w, 0.1f, d), solid: true);
        p.Box(Mattress, new Vector3(0, deck + 0.13f, 0), new Vector3(w - 0.14f, 0.16f, d - 0.1f));
        p.Box(Blanket, new Vector3(0.25f, deck + 0.22f, 0), new Vector3(w - 0.7f, 0.04f, d - 0.06f));
        p.Box(Mattress, new Vector3(-w / 2 + 0.3f, deck + 0.25f, 0), new Vector3(0.32f, 0.1f, 0.6f));
        // high enough that the player, lifted by a step, walks under it; a guard rail each side, a ladder up one end
        p.Box(Pine, new Vector3(0, deck + 0.28f, -d / 2 + post / 2), new Vector3(w, 0.06f, 0.04f));
        p.Box(Pine, new Vector3(0, deck + 0.28f, d / 2 - post / 2), new Vector3(w, 0.06f, 0.04f));
        foreach (var z in new[] { -0.2f, 0.2f }) p.Box(Pine, new Vector3(w / 2 + 0.05f, 1.1f, z), new Vector3(0.04f, 2.2f, 0.05f), new Vector3(0, 0, -4));
        for (int i = 0; i < 6; i++) p.Box(Pine, new Vector3(w / 2 + 0.06f - i * 0.012f, 0.3f + i * 0.3f, 0), new Vector3(0.035f, 0.035f, 0.44f));
        // curtains hang from the deck on the far end and half the front, the folds turned to catch the light
        p.Box(Metal, new Vector3(0, deck - 0.07f, -d / 2 + 0.02f), new Vector3(w, 0.02f, 0.02f));
        for (int i = 0; i < 10; i++)
            p.Box(Curtain, new Vector3(-w / 2 + 0.1f + i * 0.09f, deck / 2 - 0.02f, -d / 2 + 0.03f + (i % 2 == 0 ? 0.015f : -0.015f)),
                new Vector3(0.1f, deck - 0.1f, 0.02f), new Vector3(0, i % 2 == 0 ? 22 : -22, 0));
        p.Box(Curtain, new Vector3(-w / 2 + 0.02f, deck / 2 - 0.02f, 0), new Vector3(0.025f, deck - 0.1f, d - 0.1f), solid: true);
        p.Zone(new Vector3(0.2f, 0.95f, 0.12f), new Vector3(1.2f, 1.7f, 0.3f));
    }

    /// <summary>Back, sides and top of a cabinet open at the front (-z), standing on the floor.</summary>
    private static void Shell(Parts p, Material m, float w, float d, float h, float t)
    {
        p.Box(m, new Vector3(0, h / 2, d / 2 - t / 2), new Vector3(w, h, t), solid: true);
        p.Box(m, new Vector3(-w / 2 + t / 2, h / 2, 0), new Vector3(t, h, d), solid: true);
        p.Box(m, new Vector3(w / 2 - t / 2, h / 2, 0), new Vector3(t, h, d), solid: true);
        p.Box(m, new Vector3(0, h - t / 2, 0), new Vector3(w, t, d), solid: true);
        p.Box(m, new Vector3(0, 0.02f, 0), new Vector3(w, 0.04f, d));
    }

    private static void Rail(Parts p, float w, float d, float y) =>
        p.Box(Metal, new Vector3(0, y, d / 2 - 0.22f), new Vector3(w - 0.1f, 0.025f, 0.025f));

    // hung along the sides, leaving the middle free to stand in
    private static void HangCoats(Parts p, float w, float d, int perSide = 3)
    {
        int k = 0;
        foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < perSide; i++, k++)
            {
                float x = side * (w / 2 - 0.08f - i * 0.06f);
                float length = 0.8f + 0.12f * ((k * 7) % 3);
                p.Box(Coats[k % Coats.Length], new Vector3(x, 1.82f - length / 2, d / 2 - 0.22f), new Vector3(0.05f, length, 0.42f), new Vector3(0, 0, side * (3 + i)));
            }
    }

    private static Texture WoodGrain() => TextureFactory.Noise(64, new Color(0.85f, 0.85f, 0.85f), Color.White, seed: 11);

    /// <summary>Collects boxes by material into one mesh each, with the solid ones as volumes.</summary>
    private sealed class Parts(Scene scene, SceneObject root)
    {
        private readonly PartsByMaterial _meshes = new();

        public void Box(Material m, Vector3 center, Vector3 size, Vector3 euler = default, bool solid = false)
        {
            _meshes.Box(m, center, size, euler, tile: 0.5f);
            if (!solid) return;
            var o = scene.Create("Solid", root.Transform, center);
            o.Transform.LocalEulerAngles = euler;
            o.Add<BoxVolume>(v => v.Size = size);
        }

        public void Zone(Vector3 center, Vector3 size)
        {
            var o = scene.Create("HidingZone", root.Transform, center);
            o.Layer = Layers.IgnoreRaycast;
            o.Add<BoxVolume>(v => { v.Size = size; v.IsTrigger = true; });
            o.Add<Velm_HidingZone>();
        }

        public void Finish()
        {
            foreach (var (m, mesh) in _meshes.Merge())
                scene.Create(m.Name, root.Transform).Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = m; r.IsStatic = true; });
        }
    }
}
