namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// Plain stand-in shapes for weapon pieces the art kit does not provide: a model whose rig has no renderer gets a
/// simple body, a firearm without a muzzle flash gets one, and a surface without an impact template gets a small
/// dark mark. With the art kit's pieces in place none of these is made.
/// </summary>
public static class WeaponModels
{
    private static readonly Color Steel = Color.FromHex(0x2B2E33), Grip = Color.FromHex(0x4A3426), WoodStock = Color.FromHex(0x6B4423);

    public static void EnsureFirearm(Scene scene, WeaponRig rig, WeaponKind kind)
    {
        var root = rig.Root;
        float length = kind switch { WeaponKind.Pistol => 0.2f, WeaponKind.Shotgun => 0.62f, WeaponKind.Sniper => 0.78f, _ => 0.56f };
        if (root.FindAllInChildren<MeshRenderer>(true).Count == 0)
        {
            float thick = kind == WeaponKind.Pistol ? 0.035f : 0.045f;
            Part(scene, root, "body", new Vector3(0, 0, -length / 2 + 0.05f), new Vector3(thick, 0.05f, length), Steel);
            Part(scene, root, "grip", new Vector3(0, -0.055f, 0.02f), new Vector3(thick * 0.9f, 0.09f, 0.035f), Grip);
            if (kind != WeaponKind.Pistol)
                Part(scene, root, "stock", new Vector3(0, -0.02f, 0.14f), new Vector3(thick, 0.07f, 0.2f), kind == WeaponKind.Rifle ? Steel : WoodStock);
            if (kind == WeaponKind.Sniper)
                Part(scene, root, "scope", new Vector3(0, 0.05f, -0.12f), new Vector3(0.035f, 0.035f, 0.2f), Color.FromHex(0x15171A));
        }
        if (rig.MuzzleFlash is null)
        {
            var flash = Part(scene, root, "muzzle_flash", new Vector3(0, 0, -length + 0.02f), new Vector3(0.045f, 0.045f, 0.06f), Color.FromHex(0xFF9F2E), glow: true);
            flash.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex(0xFFC36B); l.Intensity = 1.2f; l.Range = 4; });
            flash.SetActive(false);
            rig.MuzzleFlash = flash;
        }
    }

    public static void EnsureMelee(Scene scene, WeaponRig rig, WeaponKind kind)
    {
        var root = rig.Root;
        if (root.FindAllInChildren<MeshRenderer>(true).Count > 0) return;
        // held low on the right, the tip raised and turned in toward the middle of the view
        root.Transform.LocalPosition = new Vector3(0, -0.04f, 0.06f);
        root.Transform.LocalEulerAngles = new Vector3(22, 14, -8);
        switch (kind)
        {
            case WeaponKind.Bat:
                Part(scene, root, "bat", new Vector3(0, 0, -0.3f), new Vector3(0.05f, 0.05f, 0.62f), WoodStock);
                break;
            case WeaponKind.Axe:
                Part(scene, root, "haft", new Vector3(0, 0, -0.25f), new Vector3(0.035f, 0.035f, 0.55f), WoodStock);
                Part(scene, root, "head", new Vector3(0, 0.05f, -0.5f), new Vector3(0.02f, 0.14f, 0.08f), Steel);
                break;
            default:
                Part(scene, root, "handle", new Vector3(0, 0, -0.03f), new Vector3(0.025f, 0.03f, 0.1f), Grip);
                Part(scene, root, "blade", new Vector3(0, 0, -0.15f), new Vector3(0.008f, 0.03f, 0.15f), Color.FromHex(0xB8BEC6));
                break;
        }
    }

    public static void EnsurePickup(SceneObject model, WeaponKind? kind)
    {
        if (model.FindAllInChildren<MeshRenderer>(true).Count > 0 || model.Scene is not { } scene) return;
        if (kind is null)
        {
            Part(scene, model, "box", new Vector3(0, 0.07f, 0), new Vector3(0.22f, 0.14f, 0.14f), Color.FromHex(0x4C5A2E));
            Part(scene, model, "label", new Vector3(0, 0.09f, 0.071f), new Vector3(0.14f, 0.05f, 0.004f), Color.FromHex(0xD9B44A), glow: true);
            return;
        }
        Part(scene, model, "body", new Vector3(0, 0.05f, 0), new Vector3(0.6f, 0.07f, 0.06f), Steel);
        Part(scene, model, "glow", new Vector3(0, 0.005f, 0), new Vector3(0.7f, 0.01f, 0.2f), Color.FromHex(0xE39B3A), glow: true);
    }

    /// <summary>A laser beam along the barrel, hidden until switched on.</summary>
    public static SceneObject Laser(SceneObject gun)
    {
        var beam = Part(gun.Scene!, gun, "laser", new Vector3(0.03f, -0.02f, -3.3f), new Vector3(0.004f, 0.004f, 6f), Color.FromHex(0xFF2A1A), glow: true);
        beam.SetActive(false);
        return beam;
    }

    /// <summary>A spot light under the barrel, off until switched on.</summary>
    public static SceneObject TacticalLight(SceneObject gun)
    {
        var light = gun.Scene!.Create("tactical_light", gun.Transform, new Vector3(0, -0.04f, -0.4f));
        light.Layer = gun.Layer;
        light.Add<Light>(l => { l.Kind = LightKind.Spot; l.Color = Color.FromHex(0xEAF2FF); l.Intensity = 2f; l.Range = 16; l.SpotAngle = 30; });
        light.SetActive(false);
        return light;
    }

    /// <summary>A small mark for a surface without an impact template: a thin square lying on the hit point.</summary>
    public static SceneObject FallbackImpact(string surface)
    {
        var color = surface switch
        {
            "Wood" => Color.FromHex(0x2A1A0E),
            "Metal" => Color.FromHex(0x9AA0A8),
            "Dirt" => Color.FromHex(0x3B2B1A),
            "Blood" => Color.FromHex(0x5E0B0B),
            "Glass" => Color.FromHex(0xC9D6DE),
            _ => Color.FromHex(0x1A1A1C),
        };
        var mark = SceneObject.CreateTemplate($"impact {surface}");
        mark.Add<MeshRenderer>(r => { r.Mesh = MarkMesh.Value; r.Materials = [new Material($"impact {surface}", color)]; r.CastShadows = false; });
        return mark;
    }

    private static readonly Lazy<Mesh> MarkMesh = new(() => MeshFactory.Box(new Vector3(0.045f, 0.004f, 0.045f)));

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size, Color color, bool glow = false)
    {
        var o = scene.Create(name, parent.Transform, at);
        o.Layer = parent.Layer;
        var material = new Material(name, color);
        if (glow) { material.Unlit = true; material.Emission = color; }
        o.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(size); r.Materials = [material]; r.CastShadows = false; });
        return o;
    }
}
