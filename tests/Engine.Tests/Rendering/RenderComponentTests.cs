/*
 * Checks render components once they are part of a scene: template copies, the lists the render
 * world keeps, scene lighting, camera projection and post effect values. Tests that need a scene
 * build their own TestRig, create objects through its Scene and read the outcome from the
 * component or from rig.Runtime.Render. The post effects test works on a bare object. Nothing is
 * shared between tests, so they can run in any order.
 */
using Homestead.Engine.Tests.Core;

namespace Homestead.Engine.Tests.Rendering;

public class RenderComponentTests
{
    [Fact]
    public void Copies_OwnTheirMaterials_SoTintingOneLeavesTheOthers()
    {
        using var rig = new TestRig();
        var texture = Texture.Solid("wood", Color.White);
        var template = SceneObject.CreateTemplate("Chair");
        var original = new Material("wood", Color.White, texture);
        template.Add<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(1); r.Materials.Add(original); r.Materials.Add(new Material("metal")); });

        var a = rig.Scene.Copy(template).Get<MeshRenderer>()!;
        var b = rig.Scene.Copy(template).Get<MeshRenderer>()!;
        a.Material!.MainColor = Color.Red;
        // The second slot is changed as well, so a copy that cloned only its first material would
        // be caught by the check on b.Materials[1].
        a.Materials[1].Unlit = true;

        Assert.Equal(Color.White, original.MainColor);
        Assert.Equal(Color.White, b.Material!.MainColor);
        Assert.False(b.Materials[1].Unlit);
        Assert.NotSame(a.Materials, b.Materials);
        // Only the materials are cloned: the texture inside them and the mesh stay the same
        // objects in both copies.
        Assert.Same(texture, b.Material.MainTexture);
        Assert.Same(a.Mesh, b.Mesh);
    }

    [Fact]
    public void RenderWorld_FollowsEnableDisableAndDestroy_WithoutDuplicates()
    {
        using var rig = new TestRig();
        var world = rig.Runtime.Render;
        var o = rig.Scene.Create("Lamp");
        var r = o.Add<MeshRenderer>();
        var l = o.Add<Light>();
        // Read after both components were added, so a higher number later can only come from
        // switching the renderer off and on.
        int version = world.RendererSetVersion;

        Assert.Equal([r], world.Renderers);
        Assert.Equal([l], world.Lights);
        r.Enabled = false;
        r.Enabled = true;
        Assert.Equal([r], world.Renderers);
        Assert.True(world.RendererSetVersion > version);

        // Switching off the object must empty both lists, although neither component was disabled
        // itself. It is switched on again before Destroy, or the last two checks would pass on
        // lists that were already empty.
        o.SetActive(false);
        Assert.Empty(world.Renderers);
        Assert.Empty(world.Lights);
        o.SetActive(true);
        rig.Runtime.Destroy(o);
        Assert.Empty(world.Renderers);
        Assert.Empty(world.Lights);
    }

    [Fact]
    public void SceneSettings_TheEarliestEnabledOneIsUsed()
    {
        using var rig = new TestRig();
        var world = rig.Runtime.Render;
        Assert.Null(world.Lighting);

        var first = rig.Scene.Create("Mood").Add<SceneLighting>();
        var second = rig.Scene.Create("Other mood").Add<SceneLighting>();
        Assert.Same(first, world.Lighting);
        first.Enabled = false;
        Assert.Same(second, world.Lighting);
    }

    [Fact]
    public void Camera_ProjectsPointsAndRaysConsistently_AndCullsWhatIsBehind()
    {
        using var rig = new TestRig();
        var o = rig.Scene.Create("Eye", null, new Vector3(0, 1.6f, 0));
        var cam = o.Add<Camera>(c => c.FieldOfView = 60);
        o.Transform.LookAt(new Vector3(3, 1.6f, -10));

        // The view runs along (3, 0, -10), so at z = -6 its axis passes x = 1.8, y = 1.6. This
        // target lies beside and above that, so an axis flipped in only one of the two conversions
        // would show.
        var target = new Vector3(1.2f, 2.1f, -6f);
        var screen = cam.WorldToScreenPoint(target, 1280, 720);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), 1280, 720);
        var toTarget = Vector3.Normalize(target - origin);

        Assert.True(Vector3.Dot(dir, toTarget) > 0.99999f, $"ray {dir} misses the point's direction {toTarget}");
        Assert.True(screen.Z > 0);
        var centre = cam.WorldToScreenPoint(o.Transform.Position + o.Transform.Forward * 5, 1280, 720);
        Assert.InRange(centre.X, 639.9f, 640.1f);
        Assert.InRange(centre.Y, 359.9f, 360.1f);

        var frustum = cam.FrustumFor(16f / 9f);
        Assert.True(frustum.Intersects(new BoundingBox(target - Vector3.One * 0.1f, target + Vector3.One * 0.1f)));
        var behind = o.Transform.Position - o.Transform.Forward * 5;
        Assert.False(frustum.Intersects(new BoundingBox(behind - Vector3.One, behind + Vector3.One)));
        // Fifty units to the side at no depth, which tests the sides of the view and not just what
        // is behind it.
        Assert.False(frustum.Intersects(o.Transform.Position + o.Transform.Right * 50, 1f));
    }

    [Fact]
    public void PostEffects_SwitchedOffOrOutOfRange_GiveNoneOrClamped()
    {
        var fx = new PostEffects { VignetteIntensity = 0.5f, EdgeBlur = 3f, Fade = -1f };
        Assert.Equal(0.5f, fx.EffectiveVignette);
        Assert.Equal(1f, fx.EffectiveEdgeBlur);
        Assert.Equal(0f, fx.EffectiveFade);
        // The intensity is still 0.5 here; the switch alone brings the effective value to 0.
        fx.VignetteEnabled = false;
        Assert.Equal(0f, fx.EffectiveVignette);
    }
}
