/*
 * Covers layer names and masks, the switches that stop chosen layers or volumes from colliding,
 * and lookup of components by instance id. The collision tests drop, rest or walk something
 * against an obstacle and read from its final position whether contact took place. Ignoring a pair
 * affects contacts only, so rays still find both sides.
 */
namespace Homestead.Engine.Tests.Physics;

public class CollisionLayerTests
{
    /// <summary>
    /// Lookup is case-sensitive, and an unknown or null name gives -1.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("IgnoreRaycast", 2)]
    [InlineData("Item", 8)]
    [InlineData("Player", 9)]
    [InlineData("Weapon", 10)]
    [InlineData("AI Body Part", 11)]
    [InlineData("AI Entity", 12)]
    [InlineData("AI Trigger", 13)]
    [InlineData("Visual Aggravator", 14)]
    [InlineData("ai body part", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void LayerNames_MapToTheirNumbers_AndBack(string? name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // The way back is checked only for real layers, as -1 has no name to return to.
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Masks_FromNames_SkipUnknownNames()
    {
        // An unknown name adds no bit, so the mask is 512 + 2048 = 2560.
        Assert.Equal((1 << 9) | (1 << 11), Layers.GetMask("Player", "AI Body Part", "No Such Layer"));
        Assert.Equal("", Layers.LayerToName(40));
        // Layer 5 is in range but has no name, while 40 lies beyond the 32 bits of a mask. Neither
        // lookup throws.
        Assert.Equal("", Layers.LayerToName(5));
    }

    /// <summary>A crate dropped onto a floor; returns where it ended up after a second.</summary>
    private static float Drop(Action<PhysicsRig, SceneObject, SceneObject> setup)
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        var crate = rig.Box("Crate", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: Layers.AIBodyPart);
        crate.Add<RigidBody>();
        // Runs before the first step, so an ignored pair is ignored from the very first contact.
        setup(rig, floor, crate);
        rig.Seconds(1);
        return crate.Transform.Position.Y;
    }

    [Fact]
    public void CollisionMatrix_AndIgnoredPairs_LetBodiesPassThrough()
    {
        // The control case: a 0.5 m crate at rest has its centre at 0.25. A result below -1 can
        // only mean that it fell through the floor.
        Assert.Equal(0.25f, Drop((_, _, _) => { }), 0.05f);
        Assert.True(Drop((rig, _, _) => rig.Physics.IgnoreLayerCollision(Layers.Default, Layers.AIBodyPart)) < -1);
        // Ignoring a pair that the floor is not part of must leave the crate's landing unchanged.
        Assert.Equal(0.25f, Drop((rig, _, _) => rig.Physics.IgnoreLayerCollision(Layers.Player, Layers.AIBodyPart)), 0.05f);
        Assert.True(Drop((rig, floor, crate) => rig.Physics.IgnoreCollision(floor.Get<Volume>()!, crate.Get<Volume>()!)) < -1);
        // ignored, then allowed again before it fell
        Assert.Equal(0.25f, Drop((rig, floor, crate) =>
        {
            rig.Physics.IgnoreCollision(floor.Get<Volume>()!, crate.Get<Volume>()!);
            // Names the two volumes in the opposite order, so this also shows that a pair has no
            // direction.
            rig.Physics.IgnoreCollision(crate.Get<Volume>()!, floor.Get<Volume>()!, false);
        }), 0.05f);
    }

    [Fact]
    public void IgnoringARestingPair_DropsItsContacts_AndRaysStillSeeBoth()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var crate = rig.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: Layers.AIBodyPart);
        crate.Add<RigidBody>();
        rig.Seconds(1);
        // Confirms that the crate is at rest on the floor, without which the fall below would
        // prove nothing.
        Assert.True(crate.Transform.Position.Y > 0.2f);

        rig.Physics.IgnoreLayerCollision(Layers.AIBodyPart, Layers.Default);
        // Asked in the opposite order to the call above: the matrix is symmetric.
        Assert.True(rig.Physics.GetIgnoreLayerCollision(Layers.Default, Layers.AIBodyPart));
        Assert.False(rig.Physics.GetIgnoreLayerCollision(Layers.Default, Layers.Player));
        // A layer number out of range counts as ignored and does not throw.
        Assert.True(rig.Physics.GetIgnoreLayerCollision(Layers.Default, 40));
        // A body at rest may have gone to sleep and would then hang in place without its floor.
        crate.Get<RigidBody>()!.WakeUp();
        rig.Seconds(0.5f);
        Assert.True(crate.Transform.Position.Y < -0.3f, $"crate at {crate.Transform.Position.Y:0.00}");
        // the matrix is about contacts only
        Assert.True(rig.Physics.Raycast(crate.Transform.Position + Vector3.UnitX * 3, -Vector3.UnitX, out var hit, 5, Layers.All));
        Assert.Equal("Crate", hit.Volume.Name);
    }

    [Fact]
    public void Character_WalksThroughLayersItsOwnDoesNotCollideWith()
    {
        // Runs the same walk twice. The 50 moves of 0.1 m add up to 5 m, past x = 4 when nothing
        // is in the way. The wall's face at 1.9 stops the capsule near 1.53.
        foreach (bool ignore in new[] { false, true })
        {
            using var rig = new PhysicsRig();
            rig.Floor();
            rig.Box("Wall", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 4), layer: Layers.AIBodyPart);
            var player = rig.Scene.Create("Player");
            player.Layer = Layers.Player;
            var body = player.Add<CharacterBody>();
            if (ignore) rig.Physics.IgnoreLayerCollision(Layers.Player, Layers.AIBodyPart);
            // The small downward part holds the character to the floor as it walks.
            for (int i = 0; i < 50; i++) { body.Move(new Vector3(0.1f, -0.1f, 0)); rig.Step(); }
            if (ignore) Assert.True(player.Transform.Position.X > 4);
            else Assert.True(player.Transform.Position.X < 1.6f);
        }
    }

    [Fact]
    public void InstanceIds_AreStable_AndLookUpTheirComponentWhileSimulated()
    {
        using var rig = new PhysicsRig();
        var crate = rig.Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        var body = crate.Add<RigidBody>();
        var volume = crate.Get<Volume>()!;
        Assert.NotEqual(volume.InstanceId, body.InstanceId);
        Assert.Same(volume, rig.Physics.FindVolume(volume.InstanceId));
        Assert.Same(body, rig.Physics.FindBody(body.InstanceId));
        // Volumes and bodies are looked up separately, so the id of one never finds the other,
        // even on the same object.
        Assert.Null(rig.Physics.FindBody(volume.InstanceId));
        Assert.Null(rig.Physics.FindVolume(-5));

        // a hit maps back to the body by id, as the enemy registry does
        rig.Step();
        Assert.True(rig.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(body, rig.Physics.FindBody(hit.Body!.InstanceId));

        int id = volume.InstanceId;
        crate.SetActive(false);
        // An inactive object leaves the lookup but keeps its id, so ids stored elsewhere work
        // again once it is reactivated.
        Assert.Null(rig.Physics.FindVolume(id));
        crate.SetActive(true);
        Assert.Equal(id, volume.InstanceId);
        Assert.Same(volume, rig.Physics.FindVolume(id));

        var copy = rig.Scene.Copy(crate);
        // A copy gets ids of its own, since sharing them would make a lookup ambiguous. It can be
        // found at once, without a step in between.
        Assert.NotEqual(id, copy.Get<Volume>()!.InstanceId);
        Assert.NotEqual(body.InstanceId, copy.Get<RigidBody>()!.InstanceId);
        Assert.Same(copy.Get<Volume>(), rig.Physics.FindVolume(copy.Get<Volume>()!.InstanceId));
    }
}
