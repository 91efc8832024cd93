/*
 * Checks which renderers get a soft blob on the floor from ContactShadows, and where it lies.
 * Setup makes an empty scene, Part hangs a box mesh under a model's transform, and Feed passes the
 * parts through one Begin, Add, End round as a renderer would. The tests read Count and Blobs only
 * after that round has ended.
 */
namespace Homestead.Engine.Tests.Rendering;

public class ContactShadowsTests
{
    private static (Scene Scene, ContactShadows Shadows) Setup()
    {
        var rt = new Runtime();
        return (rt.Scenes.CreateEmpty(), new ContactShadows());
    }

    private static MeshRenderer Part(Scene scene, Transform parent, Vector3 localCenter, Vector3 size)
    {
        var o = scene.Create("part", parent, localCenter);
        return o.Add<MeshRenderer>(r => r.Mesh = MeshFactory.Box(size));
    }

    private static void Feed(ContactShadows s, params MeshRenderer[] parts)
    {
        s.Begin();
        foreach (var r in parts)
        {
            var m = r.Transform.WorldMatrix;
            s.Add(r, m, r.Mesh!.Bounds.Transformed(m));
        }
        s.End();
    }

    [Fact]
    public void TheParts_OfOneTurnedModel_ShareOneBlob_OnItsFootprint()
    {
        var (scene, shadows) = Setup();
        var sofa = scene.Create("Sofa", null, new Vector3(3, 0, 2));
        // A quarter turn about the vertical swaps the horizontal axes: the 2 m length moves from x
        // to z.
        sofa.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var seat = Part(scene, sofa.Transform, new Vector3(0, 0.2f, 0), new Vector3(2, 0.4f, 0.9f));
        var back = Part(scene, sofa.Transform, new Vector3(0, 0.6f, -0.35f), new Vector3(2, 0.8f, 0.2f));
        Feed(shadows, seat, back);

        Assert.Equal(1, shadows.Count);
        var blob = shadows.Blobs[0];
        // the unit square's corners land around the footprint, turned with the sofa: its length now runs along z
        var a = Vector3.Transform(new Vector3(-0.5f, 0, -0.5f), blob);
        var b = Vector3.Transform(new Vector3(0.5f, 0, 0.5f), blob);
        Assert.Equal(ContactShadows.Lift, a.Y, 3);
        // The seat is 2 by 0.9 and the back lies within its outline, so these are the lower
        // limits; the upper ones leave room for a margin around the footprint.
        Assert.InRange(MathF.Abs(b.Z - a.Z), 2f, 2.6f);
        Assert.InRange(MathF.Abs(b.X - a.X), 0.9f, 1.3f);
        Assert.Equal(3f, (a.X + b.X) / 2, 2);
        Assert.Equal(2f, (a.Z + b.Z) / 2, 2);
    }

    [Theory]
    [InlineData(1.6f, 0.6f, 0.6f)]  // a ceiling lamp hangs high
    [InlineData(0.8f, 0.8f, 0.02f)] // a flat picture on a wall
    [InlineData(0f, 12f, 8f)]       // a container spanning the house
    public void HangingFlatOrHugeThings_CastNone(float bottom, float width, float depth)
    {
        var (scene, shadows) = Setup();
        var root = scene.Create("Thing");
        // The box is 0.5 high, so adding half of that puts its underside at bottom: the lamp spans
        // 1.6 to 2.1.
        var part = Part(scene, root.Transform, new Vector3(0, bottom + 0.25f, 0), new Vector3(width, 0.5f, depth));
        Feed(shadows, part);
        Assert.Equal(0, shadows.Count);
    }

    [Fact]
    public void AModelTurnedOntoAWall_CastsNone()
    {
        var (scene, shadows) = Setup();
        var picture = scene.Create("Picture", null, new Vector3(0, 0.9f, -2));
        // Turns the thin local y axis to the horizontal, so the 0.6 side stands upright from 0.6
        // to 1.2 and the footprint is only 0.8 by 0.03.
        picture.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var part = Part(scene, picture.Transform, Vector3.Zero, new Vector3(0.8f, 0.03f, 0.6f));
        Feed(shadows, part);
        Assert.Equal(0, shadows.Count);
    }

    [Fact]
    public void ARendererThatCastsNoShadow_OrGlass_IsLeftOut()
    {
        var (scene, shadows) = Setup();
        var rug = Part(scene, scene.Create("Rug").Transform, Vector3.Zero, new Vector3(2, 0.01f, 1.5f));
        // The rug lies at floor level with a broad footprint, so it is this flag that has to keep
        // it out.
        rug.CastShadows = false;
        var pane = Part(scene, scene.Create("Window").Transform, new Vector3(0, 1.4f, 0), new Vector3(1.2f, 1f, 0.1f));
        pane.Material = new Material("glass") { Transparent = true };
        Feed(shadows, rug, pane);
        Assert.Equal(0, shadows.Count);
    }
}
