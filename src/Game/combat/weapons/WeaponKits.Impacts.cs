/*
 * Makes what a shot or blow leaves behind: an impact template for a surface, with its decal,
 * particle burst and sound, and the flash at a gun's muzzle. ImpactTemplate looks in the game's
 * cache and calls MakeImpact on a miss; that paints the decal pixel by pixel through DecalTexture
 * and Mark, and sets up the particles through BurstOf. MuzzleFlash is separate: it creates a live,
 * hidden object under the muzzle, and its picture comes from one static texture. Pictures are
 * computed from fixed seeds, so a surface looks the same on each run.
 */
namespace Homestead.Game.Combat.Weapons;

public static partial class WeaponKits
{
    /// <summary>The surfaces that have an impact template.</summary>
    public static readonly IReadOnlyList<string> Surfaces = ["Concrete", "Wood", "Metal", "Dirt", "Blood", SceneObject.Untagged, "Glass"];

    /// <summary>The impact template of a surface ("Concrete", "Wood", "Metal", "Dirt", "Blood", "Untagged", "Glass"), inactive; null when there is none.</summary>
    public static SceneObject? ImpactTemplate(Scene scene, string surface)
    {
        // Names are matched exactly, case included. Without this check an unknown name would fall
        // to the default branches and get a grey stone mark, and an empty one would fail at
        // surface[0] in DecalTexture.
        if (surface is null || !Surfaces.Contains(surface)) return null;
        // templates never run, so every scene of a game shares them (and their meshes, textures and sounds); they
        // are objects, so each game has its own
        var templates = scene.Runtime is { } rt ? Platform.GameContext.Of(rt).ImpactTemplates : null;
        // A scene without a runtime has no cache, so each call builds a new template, textures
        // included; the caller should keep the result.
        if (templates is null) return MakeImpact(surface);
        // Built on the first request and stored under the surface name. Later requests get the
        // same object, so a change to it affects later impacts too.
        if (!templates.TryGetValue(surface, out var t)) templates[surface] = t = MakeImpact(surface);
        return t;
    }

    private static SceneObject MakeImpact(string surface)
    {
        // The decal is a child of the root, but the burst is a template of its own, reached
        // through burstTemplate.
        var root = SceneObject.CreateTemplate($"Impact {surface}");
        // blood has a decal too, switched off (it would hang in the air where a zombie stood), so a reused mark
        // always has one to show
        var d = SceneObject.CreateTemplate("Decal", root.Transform);
        // Side of the square decal. Mark works in radii where 1 is half a side, so the glass hole
        // of 0.08 comes out at 0.08 * 0.08 = 0.0064.
        float size = surface switch { "Glass" => 0.16f, "Dirt" => 0.1f, "Metal" => 0.065f, _ => 0.08f };
        // Transparent, because the texture has zero alpha around the mark; opaque, it would show
        // as a square.
        var material = new Material($"{surface} mark", Color.White, DecalTexture(surface)) { Transparent = true };
        var mesh = MeshFactory.Plane(size, size);
        d.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Materials = [material]; r.CastShadows = false; r.Enabled = surface != "Blood"; });
        var decal = d.Transform;
        var burst = SceneObject.CreateTemplate($"Burst {surface}");
        burst.Add<ParticleEmitter>(e => BurstOf(surface, e));
        // Particles for one hit. With the emitter's Rate at 0, the burst is the sole source of
        // them.
        int count = surface switch { "Metal" => 14, "Blood" => 18, "Glass" => 16, "Dirt" => 12, _ => 10 };
        root.Add<ImpactEffect>(e =>
        {
            e.surface = surface;
            e.burstCount = count;
            e.burstTemplate = burst;
            e.decal = decal;
            e.sound = WeaponSounds.HitOn(surface);
        });
        return root;
    }

    private static void BurstOf(string surface, ParticleEmitter e)
    {
        // Settings common to the surfaces come first, and the switch then overrides some of them,
        // so it must stay below. The emitter neither starts by itself nor streams.
        e.PlayOnCreate = false;
        e.Rate = 0;
        // Room for overlapping hits: 600 holds 33 of the largest bursts, 18 particles each.
        e.MaxParticles = 600;
        // Particles already in the air stay where they are when the emitter moves to another hit.
        e.Space = SimulationSpace.World;
        e.ConeAngle = 35;
        e.Gravity = new Vector3(0, -9.81f, 0);
        switch (surface)
        {
            case "Metal":
                e.Additive = true;
                e.LifetimeMin = 0.15f; e.LifetimeMax = 0.45f;
                e.SpeedMin = 2.5f; e.SpeedMax = 6f;
                e.ConeAngle = 55; e.Drag = 0.3f;
                e.StartSize = 0.035f; e.EndSize = 0.01f;
                // The last key has alpha 0, so sparks fade out instead of vanishing at the end of
                // their life.
                e.ColorKeys = [new(0, new Color(1f, 0.95f, 0.7f)), new(0.5f, new Color(1f, 0.6f, 0.15f)), new(1, new Color(0.8f, 0.2f, 0.05f, 0))];
                break;
            case "Blood":
                e.LifetimeMin = 0.3f; e.LifetimeMax = 0.7f;
                e.SpeedMin = 0.8f; e.SpeedMax = 2.5f;
                e.ConeAngle = 50; e.Drag = 0.2f;
                e.StartSize = 0.07f; e.EndSize = 0.03f;
                e.ColorKeys = [new(0, new Color(0.55f, 0.02f, 0.02f, 0.95f)), new(1, new Color(0.3f, 0.0f, 0.0f, 0))];
                break;
            case "Glass":
                e.Additive = true;
                e.LifetimeMin = 0.3f; e.LifetimeMax = 0.7f;
                e.SpeedMin = 1f; e.SpeedMax = 3f;
                e.ConeAngle = 60;
                e.StartSize = 0.03f; e.EndSize = 0.015f;
                e.ColorKeys = [new(0, new Color(0.85f, 0.95f, 1f, 0.9f)), new(1, new Color(0.6f, 0.8f, 1f, 0))];
                break;
            // Wood, dirt, concrete and untagged surfaces share this branch.
            default:
                // dust: a slow puff that hangs, with the colour of what was struck
                var c = surface switch
                {
                    "Wood" => new Color(0.55f, 0.4f, 0.25f),
                    "Dirt" => new Color(0.4f, 0.3f, 0.2f),
                    "Concrete" => new Color(0.62f, 0.6f, 0.57f),
                    _ => new Color(0.5f, 0.5f, 0.5f),
                };
                // About a sixteenth of normal gravity: over the longest life, 1.1 s, it pulls a
                // particle down some 0.36 instead of 5.9, leaving drag aside.
                e.Gravity = new Vector3(0, -0.6f, 0);
                e.LifetimeMin = 0.5f; e.LifetimeMax = 1.1f;
                e.SpeedMin = 0.3f; e.SpeedMax = 1.4f;
                e.Drag = 0.85f;
                e.ShapeRadius = 0.02f;
                // Three keys instead of a start and an end size: the puff triples within the first
                // 30% of its life, then spreads slowly.
                e.SizeKeys = [new(0, 0.05f), new(0.3f, 0.16f), new(1, 0.3f)];
                e.ColorKeys = [new(0, c.WithAlpha(0.75f)), new(1, c.WithAlpha(0))];
                break;
        }
    }

    private static Texture DecalTexture(string surface)
    {
        const int n = 64;
        var t = new Texture($"mark {surface}", n, n);
        // Computed from the name, because string hash codes differ between runs. "Metal" gives 5 *
        // 31 + 77 = 232.
        int seed = surface.Length * 31 + surface[0];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres mapped to -1..1: x 0 gives -0.984 and x 63 gives 0.984, so the
                // mark is centred. The radius is 1 at the middle of a side and about 1.39 in the
                // corners.
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float a = MathF.Atan2(v, u);
                float rough = TextureFactory.Fbm((x + 0.5f) / n, (y + 0.5f) / n, 4, 4, 3, seed);
                t.SetPixel(x, y, Mark(surface, r, a, rough, seed));
            }
        return t;
    }

    /// <summary>
    /// Colour of one pixel from its distance r, its angle a in radians and the noise value there.
    /// It keeps no state, so pixels can be computed in any order.
    /// </summary>
    private static Color Mark(string surface, float r, float a, float rough, int seed)
    {
        // Noise shifts the radius to make an outline ragged: 0.5 leaves it, 1 adds 0.175 and 0
        // takes 0.175 away. Tests on r stay round, tests on edge do not.
        float edge = r + (rough - 0.5f) * 0.35f;
        switch (surface)
        {
            case "Glass":
                {
                    // a small hole, cracks running out and a ring of crazing
                    int ray = (int)MathF.Floor((a + MathF.PI) / MathF.Tau * 9);
                    // The crack's angle is the middle of its sector plus a shift. With Rand from 0
                    // to 1 that is at most 0.2 radians, less than half a sector (0.35), so a crack
                    // stays in its own sector.
                    float mid = (ray + 0.5f) / 9 * MathF.Tau - MathF.PI + (TextureFactory.Rand(ray, 0, seed) - 0.5f) * 0.4f;
                    // Distance from the crack's line, not an angle, which keeps the crack equally
                    // wide along its length.
                    float off = MathF.Abs(MathF.Sin(a - mid)) * r;
                    // A second random value per sector sets the length. Alpha falls outwards: at r
                    // 0.5 it is 0.9 * 0.5 + 0.1 = 0.55.
                    float crack = off < 0.025f && r < 0.95f * (0.6f + 0.4f * TextureFactory.Rand(ray, 1, seed)) ? 0.9f * (1 - r) + 0.1f : 0;
                    float ring = MathF.Abs(r - 0.35f) < 0.02f ? 0.5f : 0;
                    float hole = r < 0.08f ? 0.95f : 0;
                    var c = hole > 0 ? new Color(0.1f, 0.1f, 0.12f) : new Color(0.92f, 0.96f, 1f);
                    // The strongest of the three wins; adding them could exceed 1 where a crack
                    // crosses the ring.
                    return c.WithAlpha(MathF.Max(hole, MathF.Max(crack, ring)));
                }
            case "Metal":
                {
                    // a bright dent with a dark pit
                    if (r < 0.25f) return new Color(0.12f, 0.12f, 0.13f, 1);
                    // Full strength up to edge 0.45, then fading to 0 at 0.75; at 0.6 the alpha is
                    // 0.45. The pit is tested first, or the dent would cover it.
                    if (edge < 0.75f) return new Color(0.78f, 0.8f, 0.84f, 0.9f * (1 - MathF.Max(0, edge - 0.45f) / 0.3f));
                    return new Color(0, 0, 0, 0);
                }
            case "Dirt":
                // One colour, with the alpha alone shaping the mark: capped at 0.85 inside, 0.45
                // at edge 0.7 and 0 from 0.85 outwards.
                return new Color(0.18f, 0.12f, 0.07f, Math.Clamp((0.85f - edge) * 3f, 0, 0.85f));
            case "Wood":
                {
                    // splinters along the grain
                    float grain = MathF.Abs(MathF.Cos(a)) * (0.5f + 0.5f * TextureFactory.Rand((int)(a * 12), 3, seed));
                    if (r < 0.28f) return new Color(0.08f, 0.05f, 0.03f, 1);
                    // Splinters reach from the hole out to at most 0.85 along the grain, with Rand
                    // up to 1, and 0.35 across it. Where the noise is low they are left out, so
                    // the wood looks broken.
                    if (r < 0.35f + grain * 0.5f && rough > 0.35f) return new Color(0.85f, 0.7f, 0.5f, 0.9f);
                    return new Color(0, 0, 0, 0);
                }
            default:
                {
                    // a dark hole in a ring of chipped, paler stone
                    if (r < 0.3f) return new Color(0.07f, 0.07f, 0.08f, 1);
                    // The alpha fades outwards, as for dirt: at edge 0.6 it is 0.6.
                    if (edge < 0.8f) return new Color(0.72f, 0.7f, 0.66f, Math.Clamp((0.8f - edge) * 3f, 0, 0.85f));
                    return new Color(0, 0, 0, 0);
                }
        }
    }

    private static SceneObject MuzzleFlash(Scene scene, Transform muzzle, WeaponKind kind)
    {
        var flash = scene.Create("muzzle_flash", muzzle);
        // Takes the muzzle's layer, so a camera that draws the weapon by layer draws the flash
        // with it.
        flash.Layer = muzzle.SceneObject.Layer;
        // Scales the cards but not the light. A shotgun's long cards are 0.105 by 0.18 and run
        // from 0.015 behind the muzzle to 0.165 ahead of it.
        float s = kind switch { WeaponKind.Shotgun => 1.5f, WeaponKind.Sniper => 1.4f, WeaponKind.Rifle => 1.1f, _ => 0.8f };
        var material = new Material("flash", Color.White, FlashTexture()) { Unlit = true, Transparent = true, Emission = new Color(1f, 0.75f, 0.35f) };
        // three crossed cards along the muzzle and one facing the eye, so it reads from any angle
        var mesh = MeshFactory.Combine(
            (MeshFactory.Box(new Vector3(0.07f * s, 0.0004f, 0.12f * s)), Matrix4x4.CreateTranslation(0, 0, -0.05f * s)),
            (MeshFactory.Box(new Vector3(0.07f * s, 0.0004f, 0.12f * s)), Matrix4x4.CreateRotationZ(MathF.PI / 3) * Matrix4x4.CreateTranslation(0, 0, -0.05f * s)),
            (MeshFactory.Box(new Vector3(0.07f * s, 0.0004f, 0.12f * s)), Matrix4x4.CreateRotationZ(-MathF.PI / 3) * Matrix4x4.CreateTranslation(0, 0, -0.05f * s)),
            (MeshFactory.Box(new Vector3(0.08f * s, 0.08f * s, 0.0004f)), Matrix4x4.Identity));
        flash.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Materials = [material]; r.CastShadows = false; });
        // A child of the flash, so switching the flash on or off does the same to the light.
        var light = scene.Create("Flash light", flash.Transform, new Vector3(0, 0, -0.05f));
        light.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Intensity = 2f; l.Range = 5f; });
        // Starts hidden; the caller shows it for a shot and hides it again.
        flash.SetActive(false);
        return flash;
    }

    // generated once, read-only afterwards: every game shares the one picture
    private static readonly Lazy<Texture> Flash = new(MakeFlashTexture);

    private static Texture FlashTexture() => Flash.Value;

    private static Texture MakeFlashTexture()
    {
        const int n = 64;
        var t = new Texture("muzzle flash", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float a = MathF.Atan2(v, u);
                // Outline of a six-pointed star: cos(3a) reaches 1 or -1 every 60 degrees, where
                // the radius is 1; between the points it drops to 0.55. The fourth power narrows
                // the points.
                float star = 0.55f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(a * 3)), 4);
                // 1 at the centre, 0 at the outline and beyond. At r 0.5 it is 0.5 along a point
                // but about 0.09 between two.
                float k = Math.Clamp(1 - r / star, 0, 1);
                // White in the core, turning orange outwards; squaring k makes the alpha fall
                // quickly, so the rim is soft.
                t.SetPixel(x, y, new Color(1f, 0.85f + 0.15f * k, 0.45f + 0.55f * k * k, k * k));
            }
        return t;
    }
}
