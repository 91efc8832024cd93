/*
 * Checks impact marks from template lookup to the pool that caps them. WeaponKits.ImpactTemplate
 * gives a template per surface tag, and ImpactEffects.Of gives the scene's pool, whose Place
 * either makes a mark or reuses the oldest once Capacity is reached. The tests place marks through
 * the pool or copy templates straight into the scene, then usually step a frame before counting.
 * Sound and particles are read back from the rig's audio and from the one emitter found in the
 * scene.
 */
using Homestead.Game.Combat.Weapons;

namespace Homestead.Game.Tests.Combat;

/// <summary>Impact marks: templates per surface, and a scene that keeps only the newest few hundred.</summary>
public class ImpactEffectsTests
{
    /// <summary>
    /// Counts inactive objects too, so a mark that was merely hidden would still show up as
    /// exceeding the limit.
    /// </summary>
    private static int Live(Scene scene) => scene.AllObjects(includeInactive: true).Count(o => o.Get<ImpactEffect>() is not null);

    [Fact]
    public void EverySurfaceHasATemplate_AndAnUnknownOneHasNone()
    {
        using var rig = new GameRig(registerScenes: false);
        foreach (var surface in new[] { "Concrete", "Wood", "Metal", "Dirt", "Blood", "Untagged", "Glass" })
        {
            var t = WeaponKits.ImpactTemplate(rig.Scene, surface);
            Assert.NotNull(t);
            Assert.Equal(surface, t!.Get<ImpactEffect>()!.surface);
            Assert.NotNull(t.Get<ImpactEffect>()!.burstTemplate);
        }
        // A tag with no template and a null tag both give null instead of throwing.
        Assert.Null(WeaponKits.ImpactTemplate(rig.Scene, "Enemy"));
        Assert.Null(WeaponKits.ImpactTemplate(rig.Scene, null!));
    }

    [Fact]
    public void ALongFight_KeepsTheNewestMarks_AndReusesTheOldest()
    {
        using var rig = new GameRig(registerScenes: false);
        var wall = rig.Scene.Create("Wall");
        var marks = ImpactEffects.Of(rig.Scene);
        var concrete = WeaponKits.ImpactTemplate(rig.Scene, "Concrete")!;
        var wood = WeaponKits.ImpactTemplate(rig.Scene, "Wood")!;

        var first = marks.Place(concrete, new Vector3(0, 1, 0), Quaternion.Identity, 0.5f, wall.Transform)!;
        // Starts at 1 because the first mark is already placed, making Capacity + 40 placements in
        // total. The 40 past the limit must come from reuse, beginning with the oldest.
        for (int i = 1; i < ImpactEffects.Capacity + 40; i++)
            marks.Place(i % 2 == 0 ? concrete : wood, new Vector3(i * 0.01f, 1, 0), Quaternion.Identity, 1f, wall.Transform);
        rig.Host.StepFrame();

        Assert.Equal(ImpactEffects.Capacity, marks.Count);
        Assert.Equal(ImpactEffects.Capacity, Live(rig.Scene));
        // the very first mark now stands for a later hit, with that hit's surface
        Assert.True(first.IsLive);
        // Each later hit has x of at least 0.01, so no reuse can put the mark back at its starting
        // point and hide a failure.
        Assert.NotEqual(new Vector3(0, 1, 0), first.Transform.Position);
    }

    [Fact]
    public void AReusedMark_ShowsTheDecalOfItsNewSurface()
    {
        using var rig = new GameRig(registerScenes: false);
        var marks = ImpactEffects.Of(rig.Scene);
        var blood = WeaponKits.ImpactTemplate(rig.Scene, "Blood")!;
        var glass = WeaponKits.ImpactTemplate(rig.Scene, "Glass")!;
        static MeshRenderer Decal(SceneObject mark) => mark.Get<ImpactEffect>()!.decal!.SceneObject.Get<MeshRenderer>()!;

        var first = marks.Place(blood, Vector3.Zero, Quaternion.Identity)!;
        Assert.False(Decal(first).Enabled, "blood leaves no mark in the air");
        // Together with the first mark this fills the pool exactly, so the next placement is the
        // one that has to reuse.
        for (int i = 1; i < ImpactEffects.Capacity; i++) marks.Place(blood, Vector3.Zero, Quaternion.Identity);

        var reused = marks.Place(glass, Vector3.UnitX, Quaternion.Identity)!;
        Assert.Same(first, reused);
        Assert.True(Decal(reused).Enabled);
        // Compares mesh references with the glass template, since a reused mark must swap its
        // decal as well as switch the renderer on.
        Assert.Same(Decal(glass).Mesh, Decal(reused).Mesh);
        Assert.Equal("Glass", reused.Get<ImpactEffect>()!.surface);
    }

    [Fact]
    public void MarksCopiedOutsideThePool_AreKeptWithinTheLimitToo()
    {
        using var rig = new GameRig(registerScenes: false);
        var metal = WeaponKits.ImpactTemplate(rig.Scene, "Metal")!;
        // Scene.Copy goes round Place, so these 25 extra marks are brought under the limit without
        // a call to the pool here.
        for (int i = 0; i < ImpactEffects.Capacity + 25; i++) rig.Scene.Copy(metal, null, new Vector3(0, 1, i * 0.01f));
        rig.Host.StepFrame();
        Assert.Equal(ImpactEffects.Capacity, Live(rig.Scene));

        // a copy placed after it was made still bursts where it was put
        rig.Host.AdvanceSeconds(1f);
        var late = rig.Scene.Copy(metal);
        late.Transform.Position = new Vector3(5, 0, 0);
        rig.Host.StepFrame();
        // Single also requires that the bursts share one emitter, however many marks there are.
        var sparks = rig.Scene.AllObjects().Select(o => o.Get<ParticleEmitter>()).Single(e => e is not null)!;
        // The earlier copies all lie at x = 0, so a particle beyond 4.5 can only belong to the
        // late one. Its burst must therefore read the position at the frame, not at the moment of
        // copying.
        Assert.Contains(sparks.Particles.ToArray(), p => p.Position.X > 4.5f);
    }

    [Fact]
    public void MarksOnAnObjectThatGoes_AreReplacedWithoutFault()
    {
        using var rig = new GameRig(registerScenes: false);
        var crate = rig.Scene.Create("Crate");
        var marks = ImpactEffects.Of(rig.Scene);
        var wood = WeaponKits.ImpactTemplate(rig.Scene, "Wood")!;
        // The marks are children of the crate and go with it when it is destroyed, so the pool has
        // to drop them from its count.
        for (int i = 0; i < 10; i++) marks.Place(wood, Vector3.Zero, Quaternion.Identity, 1, crate.Transform);
        rig.Runtime.Destroy(crate);
        rig.Host.StepFrame();
        Assert.Equal(0, marks.Count);

        // Refilling past the limit shows that the lost marks leave no dead entries that would be
        // reused or counted.
        for (int i = 0; i < ImpactEffects.Capacity + 5; i++) marks.Place(wood, Vector3.One, Quaternion.Identity);
        rig.Host.StepFrame();
        Assert.Equal(ImpactEffects.Capacity, marks.Count);
        // A position that is not a number is refused with null.
        Assert.Null(marks.Place(wood, new Vector3(float.NaN, 0, 0), Quaternion.Identity));
    }

    [Fact]
    public void EightPellets_MakeEightMarksAndOneSound()
    {
        using var rig = new GameRig(registerScenes: false);
        var marks = ImpactEffects.Of(rig.Scene);
        var dirt = WeaponKits.ImpactTemplate(rig.Scene, "Dirt")!;
        rig.Host.StepFrame();
        // No frame passes between the eight placements, which is what lets them count as one shot
        // and ask for one sound.
        for (int i = 0; i < 8; i++) marks.Place(dirt, new Vector3(i * 0.05f, 0, 0), ImpactEffects.UpTo(Vector3.UnitY));

        Assert.Equal(8, marks.Count);
        var audio = (SilentAudio)rig.Runtime.Audio;
        Assert.Single(audio.Requests, r => r.Clip == "hit dirt");
        var emitter = rig.Scene.AllObjects().Select(o => o.Get<ParticleEmitter>()).Single(e => e is not null)!;
        // Particles are not merged as the sound is: each mark adds its full burst, read here
        // before a frame can age any of them.
        Assert.Equal(8 * dirt.Get<ImpactEffect>()!.burstCount, emitter.ParticleCount);
    }

    /// <summary>
    /// All the normals have length 1, as 0.36 + 0.64 = 1 for the last. Straight down is the special
    /// case, because up and its opposite define no single turning axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0.6f, -0.8f)]
    public void UpTo_TurnsUpOntoTheNormal(float x, float y, float z)
    {
        var n = new Vector3(x, y, z);
        var up = Vector3.Transform(Vector3.UnitY, ImpactEffects.UpTo(n));
        Assert.True(Vector3.Distance(n, up) < 1e-4f, $"{up}");
        // A normal that is not a number falls back to no rotation.
        Assert.Equal(Quaternion.Identity, ImpactEffects.UpTo(new Vector3(float.NaN, 1, 0)));
    }
}
