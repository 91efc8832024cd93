/*
 * Pins down what ray and sphere queries report: which volumes pass the layer mask, trigger and
 * distance filters, in what order, and with what distance, normal and owner. Lane gives several
 * tests the same row of unit boxes, so expected distances are a box's centre minus 0.5. Queries
 * run without a step, so they must see the scene as it was last set up or changed. Vec3Tolerance,
 * at the end, compares vectors with a margin and serves the mesh tests too.
 */
namespace Homestead.Engine.Tests.Physics;

public class RaycastTests
{
    // Along +X from the origin: a layer-2 box at 2, a trigger at 3.5, a solid box at 5 and one on layer 5 at 7.
    private static PhysicsRig Lane()
    {
        var rig = new PhysicsRig();
        rig.Box("Hidden", new Vector3(2, 0, 0), Vector3.One, layer: Layers.IgnoreRaycast);
        rig.Box("Zone", new Vector3(3.5f, 0, 0), Vector3.One, trigger: true);
        rig.Box("Solid", new Vector3(5, 0, 0), Vector3.One);
        rig.Box("Far", new Vector3(7, 0, 0), Vector3.One, layer: 5);
        return rig;
    }

    [Theory]
    [InlineData(Layers.DefaultMask, TriggerQuery.Ignore, float.PositiveInfinity, "Solid", 4.5f)]
    [InlineData(Layers.DefaultMask, TriggerQuery.Collide, float.PositiveInfinity, "Zone", 3f)]
    [InlineData(Layers.All, TriggerQuery.Ignore, float.PositiveInfinity, "Hidden", 1.5f)]
    [InlineData(1 << 5, TriggerQuery.Ignore, float.PositiveInfinity, "Far", 6.5f)]
    [InlineData(1 << 5, TriggerQuery.Collide, 6f, null, 0f)]
    [InlineData(1 << 0, TriggerQuery.Ignore, 4f, null, 0f)]
    [InlineData(1 << 0, TriggerQuery.Ignore, 4.6f, "Solid", 4.5f)]
    [InlineData(1 << 9, TriggerQuery.Collide, float.PositiveInfinity, null, 0f)]
    public void Raycast_HonoursMaskTriggersAndDistance(int mask, TriggerQuery triggers, float maxDistance, string? expected, float distance)
    {
        using var rig = Lane();
        // The direction has length 3 on purpose: distances must still come out in metres, 4.5 for
        // Solid and not 1.5. The 4 and 4.6 m limits lie on either side of that face.
        bool hit = rig.Physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var h, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Volume.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), h.Point, new Vec3Tolerance(1e-3f));
        Assert.Equal(-Vector3.UnitX, h.Normal);
        Assert.Same(h.Volume.Transform, h.Transform);
        // The lane's boxes have no RigidBody, so a hit on one carries no body.
        Assert.Null(h.Body);
    }

    [Fact]
    public void RaycastAll_IsSortedByDistance_AndFiltersLikeRaycast()
    {
        using var rig = Lane();
        var all = rig.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100, Layers.All, TriggerQuery.Collide);
        Assert.Equal(["Hidden", "Zone", "Solid", "Far"], all.Select(h => h.Volume.Name));
        Assert.Equal([1.5f, 3f, 4.5f, 6.5f], all.Select(h => MathF.Round(h.Distance, 3)));

        // With the default filters the mask drops Hidden, the trigger rule drops Zone, and the 6 m
        // limit stops short of Far at 6.5.
        var solidOnly = rig.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 6);
        Assert.Equal(["Solid"], solidOnly.Select(h => h.Volume.Name));
        Assert.Empty(rig.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitX));
    }

    [Fact]
    public void Raycast_SkipsTheVolumeItStartsIn()
    {
        using var rig = Lane();
        // The origin is the centre of Solid, which is therefore skipped, and Hidden and Zone lie
        // behind it.
        var all = rig.Physics.RaycastAll(new Vector3(5, 0, 0), Vector3.UnitX, 100, Layers.All);
        Assert.Equal(["Far"], all.Select(h => h.Volume.Name));
        Assert.True(rig.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out var h, layerMask: Layers.All));
        Assert.Equal("Far", h.Volume.Name);
    }

    [Fact]
    public void Raycast_SeesMovesScaleRotationCentreAndLayerChanges_WithoutAStep()
    {
        using var rig = new PhysicsRig();
        var o = rig.Box("Piece", new Vector3(10, 0, 0), Vector3.One);
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal(9.5f, h.Distance, 3);

        o.Transform.Position = new Vector3(6, 0, 0);
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h));
        Assert.Equal(5.5f, h.Distance, 3);

        // world scale doubles the box along X; the offset is in the object's (scaled) space
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        o.Get<BoxVolume>()!.Center = new Vector3(0.5f, 0, 0);
        // The half width is now 1 and the offset 0.5 * 2 = 1, so the centre is at 7 and the near
        // face at 6.
        Assert.True(rig.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h));
        Assert.Equal(6f, h.Distance, 3);

        // turned a quarter about Y, the long side now runs along -Z from the object's origin
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The box now reaches from z = -2 to 0 and its centre is at (6, 0, -1), so the ray moves
        // to z = -1 to run through its middle. Its short side faces the ray, hence 6 - 0.5 = 5.5.
        var lane = new Vector3(0, 0, -1);
        Assert.True(rig.Physics.Raycast(lane, Vector3.UnitX, out h));
        Assert.Equal(5.5f, h.Distance, 3);
        var b = o.Get<BoxVolume>()!.Bounds;
        Assert.Equal(new Vector3(5.5f, -0.5f, -2f), b.Min, new Vec3Tolerance(1e-3f));
        Assert.Equal(new Vector3(6.5f, 0.5f, 0f), b.Max, new Vec3Tolerance(1e-3f));

        o.Layer = Layers.IgnoreRaycast;
        Assert.False(rig.Physics.Raycast(lane, Vector3.UnitX, out _));
        Assert.True(rig.Physics.Raycast(lane, Vector3.UnitX, out _, layerMask: Layers.All));
        o.Get<BoxVolume>()!.Enabled = false;
        // All layers are asked for, so only the disabled volume can explain the miss.
        Assert.False(rig.Physics.Raycast(lane, Vector3.UnitX, out _, layerMask: Layers.All));
    }

    [Fact]
    public void Hit_OnAChildOfABody_NamesTheChildTransformAndTheBody()
    {
        using var rig = new PhysicsRig();
        var crate = rig.Scene.Create("Crate");
        crate.Transform.Position = new Vector3(0, 5, -4);
        var body = crate.Add<RigidBody>(r => r.UseGravity = false);
        var lid = rig.Scene.Create("Lid", crate.Transform, new Vector3(0, 0.6f, 0));
        var lidBox = lid.Add<BoxVolume>(b => b.Size = new Vector3(1, 0.2f, 1));
        crate.Add<BoxVolume>();

        Assert.True(rig.Physics.Raycast(new Vector3(0, 10, -4), -Vector3.UnitY, out var h));
        Assert.Same(lidBox, h.Volume);
        Assert.Same(lid.Transform, h.Transform);
        Assert.Same(body, h.Body);
        // The lid has no body of its own and belongs to the one on its parent.
        Assert.Same(body, lidBox.AttachedBody);
        // The lid's centre is at 5 + 0.6 and its top at 5.7, so the ray from 10 travels 4.3.
        Assert.Equal(4.3f, h.Distance, 3);
    }

    [Fact]
    public void OverlapSphere_FindsTouchedVolumesOnce_WithMaskAndTriggers()
    {
        using var rig = Lane();
        rig.Floor(top: -0.5f);
        // The sphere reaches 0.6 m, past the floor's top 0.5 m below, but not to Zone, which ends
        // 1 m away. Names are sorted because the order of the results is not part of the check.
        Assert.Equal(["Floor", "Solid"], rig.Physics.OverlapSphere(new Vector3(5, 0, 0), 0.6f).Select(v => v.Name).Order());
        // Zone and Solid are each 0.25 m away and the floor 0.4, all within the 0.5 radius.
        Assert.Equal(["Floor", "Solid", "Zone"], rig.Physics.OverlapSphere(new Vector3(4.25f, -0.1f, 0), 0.5f, triggers: TriggerQuery.Collide).Select(v => v.Name).Order());
        Assert.Equal(["Hidden"], rig.Physics.OverlapSphere(new Vector3(2, 0.4f, 0), 0.3f, Layers.All).Select(v => v.Name));
        Assert.Empty(rig.Physics.OverlapSphere(new Vector3(2, 0.4f, 0), 0.3f));
    }
}

/// <summary>
/// Equality by straight-line distance, not per component. A vector with a NaN part equals nothing,
/// since its distance fails the comparison.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant can
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
