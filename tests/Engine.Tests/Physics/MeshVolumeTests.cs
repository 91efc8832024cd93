/*
 * Checks that a triangle mesh used as a collision volume stops rays, bodies and the character,
 * follows its transform, and refuses bad indices. The tests share one small quad; MeshFloor puts
 * it in a new PhysicsRig and hands the rig to the caller, which must dispose it. Some tests query
 * straight after setup, while the one with bodies steps the world first. The bad-index test builds
 * its own host and reads the log it passed in.
 */
namespace Homestead.Engine.Tests.Physics;

public class MeshVolumeTests
{
    // A 10 m square at y = 0 whose winding faces up.
    private static readonly Vector3[] Quad = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)];
    /// <summary>
    /// The order decides the front face: for 0, 2, 1 the edges (10, 0, 10) and (10, 0, 0) have the
    /// cross product (0, 100, 0), so the normal is +Y. Swapping two indices would turn that
    /// triangle over and break the one-sided case.
    /// </summary>
    private static readonly int[] UpFacing = [0, 2, 1, 0, 3, 2];

    private static (PhysicsRig rig, SceneObject floor) MeshFloor(bool twoSided = true)
    {
        var rig = new PhysicsRig();
        var floor = rig.Scene.Create("MeshFloor");
        floor.Add<MeshVolume>(m => { m.SetMesh(Quad, UpFacing); m.TwoSided = twoSided; });
        return (rig, floor);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Rays_HitTheFront_AndTheBackOnlyWhenTwoSided(bool twoSided, bool hitsFromBelow)
    {
        var (rig, _) = MeshFloor(twoSided);
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the rig.
        using var owned = rig;
        var at = new Vector3(1, 0, -2); // off the diagonal shared by the two triangles
        Assert.True(rig.Physics.Raycast(at + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(3, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vec3Tolerance(1e-4f));
        Assert.Equal("MeshFloor", hit.Volume.Name);

        Assert.Equal(hitsFromBelow, rig.Physics.Raycast(at - new Vector3(0, 2, 0), Vector3.UnitY, out hit));
        if (hitsFromBelow) Assert.Equal(-Vector3.UnitY, hit.Normal, new Vec3Tolerance(1e-4f));
        // a volume is reported once even where the ray crosses both faces
        Assert.Single(rig.Physics.RaycastAll(at + new Vector3(0, 3, 0), -Vector3.UnitY));
    }

    [Fact]
    public void MeshFloor_HoldsBodiesAndTheCharacter_AndTriggersFeelIt()
    {
        var (rig, _) = MeshFloor();
        using var owned = rig;
        var ball = rig.Scene.Create("Ball");
        ball.Transform.Position = new Vector3(2, 2, 1);
        ball.Add<SphereVolume>(s => s.Radius = 0.4f);
        ball.Add<RigidBody>();
        var player = rig.Scene.Create("Player");
        player.Transform.Position = new Vector3(-2, 0.5f, 1);
        var body = player.Add<CharacterBody>();
        var rug = rig.Box("Rug", new Vector3(0, 0.05f, 3), new Vector3(2, 0.1f, 1), trigger: true).Add<TriggerLog>();

        // The character falls only as far as Move takes it: 0.05 m a frame covers its 0.5 m drop
        // in about 10 frames, and the later moves press it onto the floor so that IsGrounded
        // holds.
        for (int i = 0; i < 100; i++) { body.Move(new Vector3(0, -0.05f, 0)); rig.Step(); }
        Assert.InRange(ball.Transform.Position.Y, 0.37f, 0.41f);
        Assert.True(body.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, -0.015f, 0.03f);
        // The ball and the player stay clear of the rug's 2 by 1 m area, so the mesh is the one
        // thing that can enter it.
        Assert.Equal(["enter MeshFloor"], rug.Take());
    }

    [Fact]
    public void MeshFollowsItsTransform_WithScale()
    {
        var (rig, floor) = MeshFloor();
        using var owned = rig;
        floor.Transform.LocalScale = new Vector3(2, 1, 2);
        floor.Transform.Position = new Vector3(0, 1, 0);
        // At x = 8 the ray meets the mesh only if the scale counts, as the plain quad ends at 5
        // and the scaled one at 10. The distance is 5 - 1 = 4.
        Assert.True(rig.Physics.Raycast(new Vector3(8, 5, -3), -Vector3.UnitY, out var hit));
        Assert.Equal(4, hit.Distance, 3);
        Assert.False(rig.Physics.Raycast(new Vector3(11, 5, -3), -Vector3.UnitY, out _));
        // triangle boxes carry a centimetre of margin
        var bounds = floor.Get<MeshVolume>()!.Bounds;
        Assert.Equal(new Vector3(-10, 1, -10), bounds.Min, new Vec3Tolerance(0.02f));
        Assert.Equal(new Vector3(10, 1, 10), bounds.Max, new Vec3Tolerance(0.02f));
    }

    [Theory]
    [InlineData(new[] { 0, 2 })]
    [InlineData(new[] { 0, 2, 7 })]
    public void BadIndices_AreLogged_AndCollideWithNothing(int[] indices)
    {
        var log = new Log { ToConsole = false };
        using var host = new HeadlessHost(new Runtime(log: log));
        var scene = host.Runtime.Scenes.CreateEmpty();
        var o = scene.Create("Broken");
        // The first case is no whole triangle, and in the second index 7 lies past the four
        // vertices.
        o.Add<MeshVolume>(m => m.SetMesh(Quad, indices));
        Assert.False(scene.Physics.Raycast(new Vector3(1, 3, -2), -Vector3.UnitY, out _));
        Assert.True(log.Contains("ERROR MeshVolume on 'Broken'"));
    }
}
