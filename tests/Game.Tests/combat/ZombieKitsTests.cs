/*
 * Checks the built zombie body on its own, without the state machine that drives it in play. Each
 * test that needs a body gets one from a bare rig, sets animator parameters or drops the ragdoll
 * directly, advances the clock and looks at which state plays or where the bones are. The names
 * and numbers used here are the contract between the animator graph and the machine.
 */
using Homestead.Game.Combat.AI;

namespace Homestead.Game.Tests.Combat;

/// <summary>The zombie body the machine drives: its controller's parameters, states and layers, its looks and its ragdoll.</summary>
public class ZombieKitsTests
{
    /// <summary>
    /// Steps one frame after building, so the tests start from a body that has been updated once.
    /// The caller owns the returned rig and must dispose it, hence the "using var _ = rig" in the
    /// tests.
    /// </summary>
    private static (GameRig Rig, ZombieRig Zombie) One(int look = 0)
    {
        var rig = new GameRig(registerScenes: false);
        var zombie = ZombieKits.Build(rig.Scene, "Zombie", look, Vector3.Zero, 0);
        rig.Host.StepFrame();
        return (rig, zombie);
    }

    [Fact]
    public void TheController_HasEveryNameTheMachineSetsAndReads()
    {
        string[] parameters = ["Speed", "Seeking", "Feeding", "Attack", "Crawling", "Hit", "HitType", "Lower Body Damage", "Upper Body Damage",
            "Reanimate From Back", "Reanimate From Front", "State"];
        var graph = ZombieKits.Graph;
        // Except leaves the names the graph lacks, so extra parameters in the graph do not fail
        // the test.
        Assert.Empty(parameters.Except(graph.Parameters.Select(p => p.Name)));
        int cinematic = graph.LayerIndex("Cinematic");
        // Above zero rules out the base layer at index 0 as well as a negative "not found" result.
        Assert.True(cinematic > 0);
        Assert.NotNull(graph.Layers[cinematic].FindState("Feeding State"));
        Assert.NotNull(graph.Layers[cinematic].FindState("Crawl Feeding State"));
    }

    /// <summary>
    /// Attack is split into thirds: 1 to 33 plays the plain attack, 34 to 66 the bite and 67 to 99
    /// the grab. The rows sit on both edges of each third, so a boundary that moves by one fails.
    /// </summary>
    [Theory]
    [InlineData("Attack", 1, "Attack")]
    [InlineData("Attack", 33, "Attack")]
    [InlineData("Attack", 34, "Attack Bite")]
    [InlineData("Attack", 66, "Attack Bite")]
    [InlineData("Attack", 67, "Attack Grab")]
    [InlineData("Attack", 99, "Attack Grab")]
    [InlineData("State", 7, "Death")]
    [InlineData("Seeking", -1, "Turn Left")]
    [InlineData("Seeking", 1, "Turn Right")]
    public void AnIntOfTheMachine_PlaysItsState(string parameter, int value, string state)
    {
        var (rig, zombie) = One();
        using var _ = rig;
        zombie.Animator.SetInt(parameter, value);
        rig.Host.AdvanceSeconds(0.5f);
        Assert.True(zombie.Animator.CurrentStateInfo().IsName(state), $"{parameter} {value}: playing '{zombie.Animator.CurrentStateInfo().Name}'");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EachHitType_PlaysItsOwnReaction_ThenGoesBackToMoving(int type)
    {
        var (rig, zombie) = One();
        using var _ = rig;
        zombie.Animator.SetInt("HitType", type);
        zombie.Animator.SetTrigger("Hit");
        // Sampled early, while the reaction still plays; 1.5 s later, 1.65 s after the trigger, it
        // must be over.
        rig.Host.AdvanceSeconds(0.15f);
        // The type is used directly as the index into Hits, so entries 1 to 6 must stay in step
        // with the HitType values.
        Assert.True(zombie.Animator.CurrentStateInfo().IsName(ZombieClips.Hits[type]), $"type {type}: playing '{zombie.Animator.CurrentStateInfo().Name}'");
        rig.Host.AdvanceSeconds(1.5f);
        Assert.True(zombie.Animator.CurrentStateInfo().IsName(HumanoidClips.LocomotionState));
    }

    [Theory]
    [InlineData(false, "Feeding State")]
    [InlineData(true, "Crawl Feeding State")]
    public void Feeding_PlaysOnTheCinematicLayer_LyingWhenCrawling(bool crawling, string state)
    {
        var (rig, zombie) = One();
        using var _ = rig;
        zombie.Animator.SetBool("Crawling", crawling);
        zombie.Animator.SetBool("Feeding", true);
        rig.Host.AdvanceSeconds(1f);
        // Feeding is read on its own layer, looked up by name so that the test does not depend on
        // the layer order.
        int layer = zombie.Animator.LayerIndex("Cinematic");
        Assert.True(zombie.Animator.CurrentStateInfo(layer).IsName(state));
        zombie.Animator.SetBool("Feeding", false);
        rig.Host.AdvanceSeconds(1f);
        // Clearing the flag must empty the layer again, or the feeding pose would go on playing
        // there.
        Assert.True(zombie.Animator.CurrentStateInfo(layer).IsName(HumanoidClips.EmptyState));
    }

    /// <summary>
    /// A look of -4 must build a complete body too, so callers may pass a number outside the plain
    /// 0, 1, 2 run.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-4)]
    public void EveryLook_HasTheSkeletonAndARagdollTaggedByBodyPart(int look)
    {
        var (rig, zombie) = One(look);
        using var _ = rig;
        var skeleton = zombie.Root.Get<Skeleton>()!;
        foreach (var bone in Enum.GetValues<HumanBone>()) Assert.NotNull(skeleton.Bone(bone));
        var parts = zombie.Ragdoll.Ragdoll!.Parts;
        Assert.Equal(HumanoidRagdoll.Bones().Length, parts.Count);
        // The tags are made distinct and sorted, so the expected list has to stay in alphabetical
        // order. The match is exact: a part with a missing or unknown tag would add an entry and
        // fail.
        Assert.Equal(["Head", "Lower Body", "Upper Body"], parts.Select(p => p.Body.SceneObject.Tag).Distinct().Order());
        // the rags are no part of the limbs: a chest is as deep as the plain body's
        var chest = parts.Single(p => p.Bone.SceneObject.Name == "Chest").Volume.Bounds.Size;
        Assert.InRange(chest.Z, 0.2f, 0.26f);
    }

    [Fact]
    public void AKnockedDownZombie_FallsAndGetsUpOnItsTrigger()
    {
        var (rig, zombie) = One();
        using var _ = rig;
        // The bare rig has no ground. This slab is 0.2 m thick around y = -0.1, so its top is at 0
        // and the hip heights below can be read as heights above the floor.
        rig.Scene.Create("Floor", null, new Vector3(0, -0.1f, 0)).Add<BoxVolume>(v => v.Size = new Vector3(10, 0.2f, 10));
        rig.Host.StepFrame();
        zombie.Ragdoll.Drop(new Vector3(0, 1.4f, 0), new Vector3(0, 0, 40));
        rig.Host.AdvanceSeconds(2f);
        var hips = zombie.Root.Get<Skeleton>()!.Bone(HumanBone.Hips)!;
        Assert.True(hips.Position.Y < 0.4f, $"hips at {hips.Position} after the fall");
        var state = zombie.Ragdoll.StandUp(0.5f);
        // How the body comes to rest is left to the physics, so getting up from the back or from
        // the front is accepted.
        Assert.Contains(state, new[] { HumanoidClips.GetUpFromBack, HumanoidClips.GetUpFromFront });
        rig.Host.AdvanceSeconds(4f);
        Assert.True(zombie.Animator.CurrentStateInfo().IsName(HumanoidClips.LocomotionState));
        // Hips between 0.8 and 1.1 m mean it really stands again; the animator state alone would
        // not show that the bones had left the floor.
        Assert.InRange(hips.Position.Y, 0.8f, 1.1f);
    }
}
